/*
 * Renders canvases through the raylib UI pass and compares the pictures with the positions the
 * layout reports. The first test follows one button from layout through label ink, pressed tint
 * and click to allocation-free drawing, so its steps depend on the state left by earlier ones. The
 * second shows a render texture on a canvas and checks that it is not upside down. The helpers at
 * the end find and measure white label pixels in a screenshot.
 */
using System.Numerics;
using Slingway.Engine.Input;
using Slingway.Engine.Raylib.UI;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using EngineColor = Slingway.Engine.Color;
using Image = Slingway.Engine.UI.Image;

namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>Draws a canvas in a real window under the virtual display and checks the picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibUiPassTests
{
    private const int Width = 480, Height = 640;   // the 720×1280 reference at two thirds

    [WindowFact]
    public void ButtonAndLabel_AreDrawnWhereTheLayoutPutsThem()
    {
        using var window = new WindowedScene(Width, Height);
        var engine = window.Engine;
        var script = new ScriptedInputSource();
        engine.Input.Source = script;
        Assert.IsType<RaylibFont>(engine.UI.DefaultFont);

        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();
        var background = engine.CreateObject("Background", canvasObject.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = new EngineColor(0.1f, 0.1f, 0.3f);

        var buttonObject = engine.CreateObject("Button", canvasObject.Transform);
        var buttonRect = buttonObject.AddComponent<RectTransform>();
        buttonRect.SizeDelta = new Vector2(300, 150);
        buttonRect.AnchoredPosition = new Vector2(0, 200);
        buttonObject.AddComponent<Image>().Color = EngineColor.Red;
        var button = buttonObject.AddComponent<Button>();
        // Without a fade the pressed tint is at full strength in the next picture, so its exact
        // colour can be asserted.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var labelObject = engine.CreateObject("Label", buttonObject.Transform);
        var labelRect = labelObject.AddComponent<RectTransform>();
        labelRect.Stretch();
        var label = labelObject.AddComponent<Text>();
        label.Value = "HELLO";
        label.FontSize = 60;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must not take the pointer press meant for the
        // button beneath it.
        label.RaycastTarget = false;

        var shot = window.Render();
        var box = buttonRect.GetWindowRect(Height);
        // The scale is 480 / 720 = 2/3, so 300 by 150 becomes 200 by 100 and the left edge is (480
        // - 200) / 2 = 140. Layout y grows upwards but window y downwards, so the top is 320 - 275
        // * 2/3, about 136.7.
        Assert.Equal(Round(new UiRect(140, 320 - (200 + 75) * 2 / 3f, 200, 100)), Round(box));

        // The button's face is red, the background around it blue.
        Assert.True(Screenshot.Near(shot[(int)box.X + 6, (int)box.Y + 6], EngineColor.Red), $"button corner is {shot[(int)box.X + 6, (int)box.Y + 6]}");
        Assert.True(Screenshot.Near(shot[(int)box.X - 6, (int)box.Y - 6], background.Color), "background outside the button");

        // The label's white ink lies where its glyphs were laid out, and nowhere outside the button.
        var ink = InkBounds(shot);
        Assert.True(ink.Width > 0, "no white text drawn");
        Assert.True(ink.XMin >= box.XMin && ink.XMax <= box.XMax && ink.YMin >= box.YMin && ink.YMax <= box.YMax, $"ink {ink} outside {box}");
        var glyphs = label.Glyphs;
        float scale = engine.UI.Canvases[0].ScaleFactor;
        // Glyph positions are relative to the label rectangle's top-left corner.
        float left = labelRect.GetWindowRect(Height).X + glyphs[0].Position.X * scale;
        float right = labelRect.GetWindowRect(Height).X + (glyphs[^1].Position.X + glyphs[^1].Advance) * scale;
        // The slack is wider towards the inside of the text, because a glyph's ink may start after
        // its pen position and end before its advance.
        Assert.InRange(ink.XMin, left - 2, left + 8);
        Assert.InRange(ink.XMax, right - 10, right + 4);
        Assert.InRange(ink.Center.Y, box.Center.Y - 6, box.Center.Y + 6);
        // Letters, not solid boxes: much of the ink's bounding box stays red.
        Assert.InRange(WhiteShare(shot, ink), 0.15f, 0.7f);

        // Held down, the button shows its pressed tint; released over it, it clicks.
        script.PressAt(box.Center);
        var pressed = window.Render();
        var tint = ColorBlock.Default.PressedColor;
        var face = pressed[(int)box.X + 6, (int)box.Y + 6];
        // The tint multiplies the image's colour; pure red has no green or blue, so only the
        // tint's red remains.
        Assert.True(Screenshot.Near(face, new EngineColor(tint.R, 0, 0)), $"pressed face is {face}");
        script.Release();
        // Releasing changes only the scripted input; the engine has to run before the button can
        // see it and raise the click.
        window.Host.Run(2);
        Assert.Equal(1, clicks);

        // Drawing a steady UI through raylib allocates nothing.
        var pass = window.Host.UiPass;
        // This draw stays outside the measurement, so that one-time allocations of a first direct
        // call are not counted.
        engine.UI.Draw(pass.Renderer);
        // The counter covers the current thread only, which suits a Draw call made directly from
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) engine.UI.Draw(pass.Renderer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowFact]
    public void RawImage_ShowsARenderTextureTheRightWayUp()
    {
        using var window = new WindowedScene(Width, Height);
        var engine = window.Engine;
        window.AddCamera(new Vector3(0, 0, -5), Vector3.Zero, EngineColor.Black);
        var target = new Slingway.Engine.Rendering.RenderTexture(128, 128);
        // The offscreen view is set 50 units to the side, so the cube reaches the window only by
        // way of the texture.
        var offscreen = window.AddCamera(new Vector3(50, 0, -5), new Vector3(50, 0, 0), EngineColor.Green, depth: -1);
        offscreen.TargetTexture = target;
        // With side 1 and its centre at 1.2, the cube spans y from 0.7 to 1.7, wholly above the
        // view's middle. A flipped texture would therefore put red in the lower half.
        window.AddCube(new Vector3(50, 1.2f, 0), EngineColor.Red, 1f);   // above the middle of the offscreen view

        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();
        var preview = engine.CreateObject("Preview", canvasObject.Transform);
        preview.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        preview.AddComponent<RawImage>().Texture = target;

        var shot = window.Render(3);
        var box = preview.GetComponent<RectTransform>()!.GetWindowRect(Height);
        int upperRed = 0, lowerRed = 0, green = 0;
        for (int y = (int)box.YMin + 2; y < (int)box.YMax - 2; y++)
        for (int x = (int)box.XMin + 2; x < (int)box.XMax - 2; x++)
        {
            var c = shot[x, y];
            // Window y grows downwards, so a y below the centre value means the upper half.
            // Blended edge pixels match neither colour and are left out.
            if (c.R > 0.7f && c.G < 0.3f) { if (y < box.Center.Y) upperRed++; else lowerRed++; }
            else if (c.G > 0.7f && c.R < 0.3f) green++;
        }
        Assert.True(green > 0, "the render texture is not shown");
        Assert.True(upperRed > 100, $"the cube is missing from the upper half ({upperRed} red pixels)");
        Assert.Equal(0, lowerRed);
    }

    /// <summary>
    /// Rounding to one decimal lets rectangles be compared for equality despite small
    /// floating-point differences.
    /// </summary>
    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 1), MathF.Round(r.Y, 1), MathF.Round(r.Width, 1), MathF.Round(r.Height, 1));

    /// <summary>Bounding box of near-white pixels.</summary>
    private static UiRect InkBounds(Screenshot shot)
    {
        // The bounds start inverted so that the first white pixel sets all four. The maxima are
        // exclusive: a single pixel at x = 10 gives 10 to 11, a width of 1.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int y = 0; y < shot.Height; y++)
        for (int x = 0; x < shot.Width; x++)
        {
            var c = shot[x, y];
            if (c.R < 0.8f || c.G < 0.8f || c.B < 0.8f) continue;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x + 1);
            y0 = Math.Min(y0, y); y1 = Math.Max(y1, y + 1);
        }
        // With no white pixel the bounds are still inverted, and the empty rectangle returned
        // fails the caller's width check.
        return x1 < x0 ? default : new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Green alone tells ink from face here, since the red button has none; a blended pixel counts
    /// once it is more than half green. An empty area gives 0.
    /// </summary>
    private static float WhiteShare(Screenshot shot, UiRect area)
    {
        int white = 0, all = 0;
        for (int y = (int)area.YMin; y < (int)area.YMax; y++)
        for (int x = (int)area.XMin; x < (int)area.XMax; x++)
        {
            var c = shot[x, y];
            all++;
            if (c.G > 0.5f) white++;
        }
        return all == 0 ? 0f : white / (float)all;
    }
}
