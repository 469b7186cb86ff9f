using System.Numerics;
using Slingway.Engine.Raylib.UI;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Localization;
using EngineColor = Slingway.Engine.Color;
using Image = Slingway.Engine.UI.Image;

namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>
/// Arabic and Hebrew labels drawn in a real window, each compared with plain text made of the glyphs a reader
/// expects, written out by hand in the order they appear on screen from left to right.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RightToLeftLabelTests
{
    private const int Width = 480, Height = 400, Row = 80;
    private static readonly Vector2 Box = new(440, 70);

    // "سلام 123": the digits keep their order at the left; the word reads from the right, seen initial,
    // lam-alef as one final ligature, meem final.
    private const string Arabic = "\u0633\u0644\u0627\u0645 123";
    private const string ArabicOnScreen = "123 \uFEE1\uFEFC\uFEB3";

    // "שלום 42": letters reversed on screen, the number unchanged at the left.
    private const string Hebrew = "\u05E9\u05DC\u05D5\u05DD 42";
    private const string HebrewOnScreen = "42 \u05DD\u05D5\u05DC\u05E9";

    [WindowFact]
    public void ArabicAndHebrewLabels_LookLikeTheirExpectedGlyphOrder()
    {
        using var window = new WindowedScene(Width, Height);
        GameEngine engine = window.Engine;
        IFont font = engine.UI.DefaultFont;
        Assert.IsType<RaylibFont>(font);

        GameObject canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        var background = engine.CreateObject("Background", canvas.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = new EngineColor(0.08f, 0.08f, 0.12f);

        Label arabic = AddLabel(engine, canvas, font, 0, Arabic);
        Text arabicReference = AddReference(engine, canvas, font, 1, ArabicOnScreen);
        Label hebrew = AddLabel(engine, canvas, font, 2, Hebrew);
        Text hebrewReference = AddReference(engine, canvas, font, 3, HebrewOnScreen);
        Text unordered = AddReference(engine, canvas, font, 4, Arabic);   // logical order drawn as is: must not pass

        Screenshot shot = window.Render();

        Assert.Equal(ArabicOnScreen, arabic.Value);
        Assert.Equal(HebrewOnScreen, hebrew.Value);
        Assert.Equal(arabicReference.FontSize, arabic.FontSize);
        Assert.True(InkShare(shot, 0) > 0.01f, "no Arabic drawn");
        Assert.True(InkShare(shot, 2) > 0.01f, "no Hebrew drawn");
        Assert.InRange(Difference(shot, 0, 1), 0f, 0.005f);
        Assert.InRange(Difference(shot, 2, 3), 0f, 0.005f);
        Assert.True(Difference(shot, 1, 4) > 0.02f, "the comparison cannot tell the orders apart");
    }

    // "بِسْمِ لَا": each letter in its joined form with its mark right after it, as the drawer puts a mark over the
    // glyph before it: lam-alef ligature + fatha, space, meem final + kasra, seen medial + sukun, beh initial + kasra.
    private const string VowelledArabic = "\u0628\u0650\u0633\u0652\u0645\u0650 \u0644\u064E\u0627";
    private const string VowelledArabicOnScreen = "\uFEFB\u064E \uFEE2\u0650\uFEB4\u0652\uFE91\u0650";

    // The same text with its harakat as spacing forms, each before its letter: how it must not look.
    private const string SpacingHarakat = "\uFE76\uFEFB \uFE7A\uFEE2\uFE7F\uFEB4\uFE7B\uFE91";

    // "שָׁלוֹם": final mem, vav + holam, lamed, shin + qamats + shin dot.
    private const string PointedHebrew = "\u05E9\u05B8\u05C1\u05DC\u05D5\u05B9\u05DD";
    private const string PointedHebrewOnScreen = "\u05DD\u05D5\u05B9\u05DC\u05E9\u05B8\u05C1";

    [WindowFact]
    public void VowelledArabicAndPointedHebrew_DrawEachMarkOnItsLetter()
    {
        using var window = new WindowedScene(Width, 600);
        GameEngine engine = window.Engine;
        IFont font = engine.UI.DefaultFont;
        foreach (char mark in "\u064E\u0650\u0652\u05B8\u05C1\u05B9")
        {
            Assert.True(font.HasGlyph(mark), $"the content font has no U+{(int)mark:X4}");
            Assert.Equal(0f, font.GetAdvance(mark));
        }

        GameObject canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        var background = engine.CreateObject("Background", canvas.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = new EngineColor(0.08f, 0.08f, 0.12f);

        Label arabic = AddLabel(engine, canvas, font, 0, VowelledArabic);
        AddReference(engine, canvas, font, 1, VowelledArabicOnScreen);
        Label hebrew = AddLabel(engine, canvas, font, 2, PointedHebrew);
        AddReference(engine, canvas, font, 3, PointedHebrewOnScreen);
        AddReference(engine, canvas, font, 4, SpacingHarakat);
        AddReference(engine, canvas, font, 5, "\u05E9");
        AddReference(engine, canvas, font, 6, "\u05E9\u05B8\u05C1");

        Screenshot shot = window.Render();

        Assert.Equal(VowelledArabicOnScreen, arabic.Value);
        Assert.Equal(PointedHebrewOnScreen, hebrew.Value);
        Assert.InRange(Difference(shot, 0, 1), 0f, 0.005f);
        Assert.InRange(Difference(shot, 2, 3), 0f, 0.005f);
        Assert.True(Difference(shot, 1, 4) > 0.02f, "the comparison cannot tell combining from spacing harakat");

        // The points add ink without widening the shin: they sit over it, not beside it.
        var (letterLeft, letterRight, letterInk) = InkColumns(shot, 5);
        var (pointedLeft, pointedRight, pointedInk) = InkColumns(shot, 6);
        Assert.True(pointedInk > letterInk * 1.1f, $"no points drawn ({pointedInk} against {letterInk} pixels)");
        Assert.InRange(pointedLeft, letterLeft - 2, letterLeft + 2);
        Assert.InRange(pointedRight, letterRight - 2, letterRight + 2);
    }

    /// <summary>Leftmost and rightmost inked column of a row's box and the number of inked pixels.</summary>
    private static (int Left, int Right, int Ink) InkColumns(Screenshot shot, int row)
    {
        var (x0, y0) = Origin(row);
        int left = int.MaxValue, right = int.MinValue, ink = 0;
        for (int y = 0; y < Box.Y; y++)
            for (int x = 0; x < Box.X; x++)
            {
                if (!Ink(shot[x0 + x, y0 + y])) continue;
                ink++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        return (left, right, ink);
    }

    private static RectTransform Place(GameEngine engine, GameObject canvas, string name, int row)
    {
        GameObject go = engine.CreateObject(name, canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = Box;
        rect.AnchoredPosition = new Vector2(0, -(10 + row * Row));
        return rect;
    }

    private static Label AddLabel(GameEngine engine, GameObject canvas, IFont font, int row, string text)
    {
        var label = Place(engine, canvas, "Label" + row, row).GameObject.AddComponent<Label>();
        label.LabelFont = font;
        label.DefaultFontSize = 44;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = EngineColor.White;
        label.PlainText = text;
        return label;
    }

    private static Text AddReference(GameEngine engine, GameObject canvas, IFont font, int row, string text)
    {
        var reference = Place(engine, canvas, "Reference" + row, row).GameObject.AddComponent<Text>();
        reference.Font = font;
        reference.FontSize = 44;
        reference.Alignment = TextAnchor.MiddleCenter;
        reference.HorizontalOverflow = HorizontalWrapMode.Overflow;
        reference.VerticalOverflow = VerticalWrapMode.Overflow;
        reference.SupportRichText = false;
        reference.Color = EngineColor.White;
        reference.Value = text;
        return reference;
    }

    private static (int X, int Y) Origin(int row) => ((Width - (int)Box.X) / 2, 10 + row * Row);

    private static bool Ink(EngineColor c) => c.R + c.G + c.B > 1.2f;

    private static float InkShare(Screenshot shot, int row)
    {
        var (x0, y0) = Origin(row);
        int ink = 0;
        for (int y = 0; y < Box.Y; y++)
            for (int x = 0; x < Box.X; x++)
                if (Ink(shot[x0 + x, y0 + y])) ink++;
        return ink / (Box.X * Box.Y);
    }

    /// <summary>Share of pixels whose ink differs between two rows.</summary>
    private static float Difference(Screenshot shot, int rowA, int rowB)
    {
        var (ax, ay) = Origin(rowA);
        var (bx, by) = Origin(rowB);
        int differing = 0;
        for (int y = 0; y < Box.Y; y++)
            for (int x = 0; x < Box.X; x++)
                if (Ink(shot[ax + x, ay + y]) != Ink(shot[bx + x, by + y])) differing++;
        return differing / (Box.X * Box.Y);
    }
}
