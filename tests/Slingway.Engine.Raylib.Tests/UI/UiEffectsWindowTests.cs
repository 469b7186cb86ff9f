using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using EngineColor = Slingway.Engine.Color;
using Image = Slingway.Engine.UI.Image;

namespace Slingway.Engine.Raylib.Tests.UI;

/// <summary>Outlined and shadowed text, a nine-sliced panel and UI particles in a real window, checked pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiEffectsWindowTests
{
    private const int Width = 480, Height = 640;   // the 720×1280 reference at two thirds
    private const float Scale = 2f / 3f;

    private static readonly EngineColor Backdrop = new(0.13f, 0.16f, 0.32f);
    private static readonly EngineColor PanelFace = new(0.98f, 0.95f, 0.86f);
    private static readonly EngineColor PanelRim = new(0.85f, 0.45f, 0.1f);
    private static readonly EngineColor Gold = new(1f, 0.8f, 0.15f);

    /// <summary>A 64×64 rounded card: a 6 px orange rim, a cream face, corners of radius 18, transparent outside.</summary>
    private static PixelTexture Card()
    {
        var t = new PixelTexture(64, 64, "card");
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float d = RoundedDistance(x + 0.5f, y + 0.5f, 64, 64, 18);   // < 0 inside
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            var c = d > -6f ? PanelRim : PanelFace;
            t.SetPixel(x, y, c with { A = cover });
        }
        t.Apply();
        return t;
    }

    private static float RoundedDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2) - (w / 2 - r), qy = MathF.Abs(y - h / 2) - (h / 2 - r);
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A soft gold disc with a lighter middle.</summary>
    private static PixelTexture Coin()
    {
        var t = new PixelTexture(32, 32, "coin");
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 32; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16));
            float cover = Math.Clamp(15.5f - d, 0f, 1f);
            var c = EngineColor.Lerp(new EngineColor(1f, 0.93f, 0.55f), Gold, Math.Clamp(d / 12f, 0f, 1f));
            t.SetPixel(x, y, c with { A = cover });
        }
        t.Apply();
        return t;
    }

    [WindowFact]
    public void OutlinedShadowedText_NineSlicedPanel_AndParticles_LookAsLaidOut()
    {
        using var window = new WindowedScene(Width, Height);
        var engine = window.Engine;
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();
        var background = engine.CreateObject("Background", canvasObject.Transform).AddComponent<Image>();
        background.RectTransform.Stretch();
        background.Color = Backdrop;

        // A 600×420 panel from a 64×64 card sliced 24 px in from each side.
        var card = Sprite.FromTexture("card", Card(), new Vector4(24, 24, 24, 24));
        var panel = engine.CreateObject("Panel", canvasObject.Transform).AddComponent<Image>();
        panel.Sprite = card;
        panel.Type = ImageType.Sliced;
        panel.RectTransform.SizeDelta = new Vector2(600, 420);
        panel.RectTransform.AnchoredPosition = new Vector2(0, 250);

        var labelObject = engine.CreateObject("Title", panel.Transform);
        var labelRect = labelObject.AddComponent<RectTransform>();
        labelRect.SizeDelta = new Vector2(560, 140);
        labelRect.AnchoredPosition = new Vector2(0, 40);
        var label = labelObject.AddComponent<Text>();
        label.Value = "YOU WIN!";
        label.FontSize = 96;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = EngineColor.White;
        label.OutlineWidth = 5f;
        label.OutlineColor = new EngineColor(0.55f, 0.2f, 0.05f);
        label.ShadowOffset = new Vector2(0, -9);
        label.ShadowColor = new EngineColor(0f, 0f, 0f, 0.45f);

        var coinsObject = engine.CreateObject("Coins", canvasObject.Transform);
        coinsObject.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, -220);
        var coins = coinsObject.AddComponent<UiParticleSystem>();
        coins.Sprite = Sprite.FromTexture("coin", Coin());
        coins.StartSpeed = 0f;
        coins.StartSize = 60f;
        coins.StartLifetime = 10f;
        coins.RandomSeed = 3;

        window.Render(1);
        Assert.Equal(12, coins.Emit(12));
        // Steered as a coin flight would: a ring around the emitter.
        var centre = coins.Particles[0].Position;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            coins.Particles[i].Position = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 110f;
        }
        var shot = window.Render();
        SaveForReview(window, "ui-effects.png");

        var box = panel.RectTransform.GetWindowRect(Height);
        Assert.Equal(600 * Scale, box.Width, 1);

        // Nine-slice: the corners stay round (transparent just inside the box's corner), the rim keeps its width
        // along the long edges (6 px of texture, drawn at 24/24 of the inset, times the canvas scale: 4 px).
        Assert.True(Screenshot.Near(shot[(int)box.XMin + 1, (int)box.YMin + 1], Backdrop, 0.06f), $"corner is {shot[(int)box.XMin + 1, (int)box.YMin + 1]}");
        int cx = (int)box.Center.X;
        int rim = 0;
        for (int y = (int)box.YMin; y < (int)box.YMin + 20; y++)
            if (Screenshot.Near(shot[cx + 100, y], PanelRim, 0.08f)) rim++;
        Assert.InRange(rim, 3, 5);
        Assert.True(Screenshot.Near(shot[(int)box.XMin + 2, (int)box.Center.Y], PanelRim, 0.08f), "left rim in the middle of the edge");
        Assert.True(Screenshot.Near(shot[cx + 150, (int)box.YMax - 40], PanelFace, 0.04f), "cream face");

        // Text: white ink, ringed with the outline colour, with the shadow under it.
        var textBox = labelRect.GetWindowRect(Height);
        int white = 0, outline = 0, shadowBelow = 0;
        for (int y = (int)textBox.YMin; y < (int)textBox.YMax; y++)
        for (int x = (int)textBox.XMin; x < (int)textBox.XMax; x++)
        {
            var c = shot[x, y];
            if (c.R > 0.95f && c.G > 0.95f && c.B > 0.95f) white++;
            else if (Screenshot.Near(c, label.OutlineColor, 0.08f)) outline++;
            else if (c.R < PanelFace.R - 0.25f && c.B < PanelFace.B - 0.2f && Math.Abs(c.R - c.G) < 0.12f) shadowBelow++;
        }
        Assert.True(white > 2000, $"{white} white pixels");
        Assert.True(outline > white / 4, $"{outline} outline pixels for {white} white");
        Assert.True(shadowBelow > 300, $"{shadowBelow} shadow pixels");
        // Every white pixel that touches the face is a hole in the outline.
        int bare = 0;
        for (int y = (int)textBox.YMin + 1; y < (int)textBox.YMax - 1; y++)
        for (int x = (int)textBox.XMin + 1; x < (int)textBox.XMax - 1; x++)
        {
            var c = shot[x, y];
            if (!(c.R > 0.95f && c.G > 0.95f && c.B > 0.95f)) continue;
            if (Screenshot.Near(shot[x + 1, y], PanelFace, 0.03f) || Screenshot.Near(shot[x, y + 1], PanelFace, 0.03f)) bare++;
        }
        Assert.True(bare < white / 50, $"{bare} white pixels touch the face directly");

        // Particles: a gold coin at each steered position, the ring's middle left empty.
        float h = Height;
        foreach (var p in coins.Particles)
        {
            var c = shot[(int)MathF.Round(p.Position.X), (int)MathF.Round(h - p.Position.Y)];
            Assert.True(c.R > 0.9f && c.G > 0.7f && c.B < 0.6f, $"coin at {p.Position} is {c}");
        }
        Assert.True(Screenshot.Near(shot[(int)centre.X, (int)(h - centre.Y)], Backdrop, 0.04f), "middle of the ring");
    }

    [WindowFact]
    public void WorldCanvas_StandsInTheSceneWhereItsCameraSeesIt()
    {
        using var window = new WindowedScene(Width, Height);
        var engine = window.Engine;
        var cam = window.AddCamera(new Vector3(0, 2, -8), new Vector3(0, 1, 0), Backdrop);
        cam.GameObject.Tag = Camera.MainCameraTag;
        window.AddCube(new Vector3(0, 0, 0), new EngineColor(0.3f, 0.6f, 0.3f), 1.5f);

        // A 300×120 sign, a hundredth of a unit per canvas unit, standing above the cube and turned a little.
        var signObject = engine.CreateObject("Sign");
        signObject.Transform.Position = new Vector3(0, 2.2f, 0);
        signObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
        signObject.Transform.LocalScale = new Vector3(0.01f);
        var canvas = signObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(300, 120);
        var board = engine.CreateObject("Board", signObject.Transform).AddComponent<Image>();
        board.RectTransform.Stretch();
        board.Sprite = Sprite.FromTexture("card", Card(), new Vector4(24, 24, 24, 24));
        board.Type = ImageType.Sliced;
        var text = engine.CreateObject("Text", signObject.Transform).AddComponent<Text>();
        text.RectTransform.Stretch();
        text.Value = "+50";
        text.RaycastTarget = false;
        text.FontSize = 80;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Gold;
        text.OutlineWidth = 4f;
        text.OutlineColor = new EngineColor(0.45f, 0.25f, 0f);

        var shot = window.Render();
        SaveForReview(window, "world-canvas.png");

        // The board's corners, projected by the camera, frame what was drawn: cream inside, backdrop well outside.
        var corners = new Vector3[4];
        board.RectTransform.GetWorldCorners(corners);
        var points = corners.Select(c => cam.WorldToScreenPoint(c)).ToArray();
        var middle = points.Aggregate(Vector3.Zero, (a, b) => a + b) / 4f;
        var faceAt = Vector3.Lerp(points[0], middle, 0.25f);   // towards the bottom-left corner, clear of the text
        Assert.True(Screenshot.Near(shot.At(faceAt), PanelFace, 0.06f), $"board face at {faceAt} is {shot.At(faceAt)}");
        var outside = points[1] + (points[1] - middle) * 0.15f;
        Assert.True(Screenshot.Near(shot.At(outside), Backdrop, 0.04f), $"outside the board at {outside} is {shot.At(outside)}");
        // Perspective: the edge turned away is shorter than the near one.
        float left = Vector3.Distance(points[0], points[1]), right = Vector3.Distance(points[3], points[2]);
        Assert.True(MathF.Abs(left - right) > 2f, $"edges {left} and {right}");
        int gold = 0;
        for (int y = (int)points.Min(p => p.Y); y < (int)points.Max(p => p.Y); y++)
        for (int x = (int)points.Min(p => p.X); x < (int)points.Max(p => p.X); x++)
            if (Screenshot.Near(shot[x, y], Gold, 0.06f)) gold++;
        Assert.True(gold > 200, $"{gold} gold text pixels on the sign");
        // Hits go through the same projection.
        Assert.Same(board, engine.UI.Raycast(new Vector2(faceAt.X, faceAt.Y)));
    }

    /// <summary>Keeps a copy of the last picture where SLINGWAY_TEST_SHOTS points, for a person to look at.</summary>
    private static void SaveForReview(WindowedScene window, string name)
    {
        var folder = Environment.GetEnvironmentVariable("SLINGWAY_TEST_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        window.Host.RequestScreenshot(Path.Combine(folder, name));
        window.Host.Run(1);
    }
}
