using System.Numerics;
using Raylib_cs;
using Slingway.Engine.Input;
using Slingway.Engine.Raylib.UI;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using EngineColor = Slingway.Engine.Color;
using Image = Slingway.Engine.UI.Image;

namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>Draws a canvas in a real window under the virtual display and checks the picture.</summary>
[Collection("Window")]
public sealed class RaylibUiPassTests
{
    private const int Width = 480, Height = 640;   // the 720×1280 reference at two thirds

    [UiWindowFact]
    public void ButtonAndLabel_AreDrawnWhereTheLayoutPutsThem()
    {
        var folder = Directory.CreateTempSubdirectory("slingway-ui-").FullName;
        var host = RaylibHost.TryCreate(new RaylibHostOptions { Width = Width, Height = Height, Resizable = false, Msaa = false, FixedFrameTime = 1.0 / 60.0 }, out var error)
                   ?? throw new InvalidOperationException($"window not created: {error}");
        try
        {
            var engine = host.Engine;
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
            label.RaycastTarget = false;

            var shot = Render(host, folder, "idle");
            var box = buttonRect.GetWindowRect(Height);
            Assert.Equal(Round(new UiRect(140, 320 - (200 + 75) * 2 / 3f, 200, 100)), Round(box));

            // The button's face is red, the background around it blue.
            Assert.True(Near(shot.At(box.X + 6, box.Y + 6), EngineColor.Red), $"button corner is {shot.At(box.X + 6, box.Y + 6)}");
            Assert.True(Near(shot.At(box.X - 6, box.Y - 6), background.Color), "background outside the button");

            // The label's white ink lies where its glyphs were laid out, and nowhere outside the button.
            var ink = InkBounds(shot, new UiRect(0, 0, Width, Height));
            Assert.True(ink.Width > 0, "no white text drawn");
            Assert.True(ink.XMin >= box.XMin && ink.XMax <= box.XMax && ink.YMin >= box.YMin && ink.YMax <= box.YMax, $"ink {ink} outside {box}");
            var glyphs = label.Glyphs;
            float scale = engine.UI.Canvases[0].ScaleFactor;
            // Glyph positions are relative to the label rectangle's top-left corner.
            float left = labelRect.GetWindowRect(Height).X + glyphs[0].Position.X * scale;
            float right = labelRect.GetWindowRect(Height).X + (glyphs[^1].Position.X + glyphs[^1].Advance) * scale;
            Assert.InRange(ink.XMin, left - 2, left + 8);
            Assert.InRange(ink.XMax, right - 10, right + 4);
            Assert.InRange(ink.Center.Y, box.Center.Y - 6, box.Center.Y + 6);
            // Letters, not solid boxes: much of the ink's bounding box stays red.
            Assert.InRange(WhiteShare(shot, ink), 0.15f, 0.7f);

            // Held down, the button shows its pressed tint; released over it, it clicks.
            script.PressAt(box.Center);
            var pressed = Render(host, folder, "pressed");
            var tint = ColorBlock.Default.PressedColor;
            Assert.True(Near(pressed.At(box.X + 6, box.Y + 6), new EngineColor(tint.R, 0, 0)), $"pressed face is {pressed.At(box.X + 6, box.Y + 6)}");
            script.Release();
            host.Run(2);
            Assert.Equal(1, clicks);
        }
        finally
        {
            host.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 1), MathF.Round(r.Y, 1), MathF.Round(r.Width, 1), MathF.Round(r.Height, 1));

    private static bool Near(EngineColor a, EngineColor b) =>
        MathF.Abs(a.R - b.R) < 0.04f && MathF.Abs(a.G - b.G) < 0.04f && MathF.Abs(a.B - b.B) < 0.04f;

    private static Pixels Render(RaylibHost host, string folder, string name)
    {
        host.Run(1);
        var path = Path.Combine(folder, name + ".png");
        host.RequestScreenshot(path);
        host.Run(1);
        Assert.True(host.ScreenshotWritten);
        return Pixels.Load(path);
    }

    /// <summary>Bounding box of near-white pixels.</summary>
    private static UiRect InkBounds(Pixels shot, UiRect area)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int y = (int)area.YMin; y < (int)area.YMax; y++)
        for (int x = (int)area.XMin; x < (int)area.XMax; x++)
        {
            var c = shot.At(x, y);
            if (c.R < 0.8f || c.G < 0.8f || c.B < 0.8f) continue;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x + 1);
            y0 = Math.Min(y0, y); y1 = Math.Max(y1, y + 1);
        }
        return x1 < x0 ? default : new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static float WhiteShare(Pixels shot, UiRect area)
    {
        int white = 0, all = 0;
        for (int y = (int)area.YMin; y < (int)area.YMax; y++)
        for (int x = (int)area.XMin; x < (int)area.XMax; x++)
        {
            var c = shot.At(x, y);
            all++;
            if (c.G > 0.5f) white++;
        }
        return all == 0 ? 0f : white / (float)all;
    }

    private sealed unsafe class Pixels
    {
        private readonly EngineColor[] data;
        private readonly int width, height;

        private Pixels(int width, int height, EngineColor[] data) { this.width = width; this.height = height; this.data = data; }

        public static Pixels Load(string path)
        {
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                var result = new EngineColor[image.Width * image.Height];
                for (int i = 0; i < result.Length; i++)
                    result[i] = EngineColor.FromBytes(bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]);
                return new Pixels(image.Width, image.Height, result);
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }

        public EngineColor At(float x, float y) =>
            data[Math.Clamp((int)y, 0, height - 1) * width + Math.Clamp((int)x, 0, width - 1)];
    }
}
