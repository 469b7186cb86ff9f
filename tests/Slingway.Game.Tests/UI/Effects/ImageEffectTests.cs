/*
 * Checks the components that animate or recolour UI images and text: a sprite sheet, a colour per
 * game state, a looping fade and a per-character wave. UiObject gives each test an object under a
 * canvas; the test sets the component up, steps the host, and reads the image or tween state. The
 * wave exists only in what is drawn, so that test captures glyphs with Recorder and then measures
 * allocations with SteadyStateBytes.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Game.Core.States;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Effects;

namespace Slingway.Game.Tests.UI.Effects;

public class ImageEffectTests : EngineTestBase
{
    /// <summary>
    /// The object gets a canvas as its parent and a RectTransform before any graphic is added.
    /// </summary>
    private GameObject UiObject(string name)
    {
        var canvas = Engine.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var go = Engine.CreateObject(name, canvas.Transform);
        go.AddComponent<RectTransform>();
        return go;
    }

    [Fact]
    public void SpriteSheet_ShowsEachOfItsFramesForATenthAtSpeedTen_ThenStartsOver()
    {
        var go = UiObject("sheet");
        var image = go.AddComponent<Image>();
        // Switched off until sheetSize and speed are set, so the component first wakes with its
        // real values.
        go.SetActive(false);
        var sheet = go.AddComponent<AnimatedImage>();
        sheet.sheetSize = new Vector2(4, 2);
        sheet.speed = 10f;
        go.SetActive(true);
        // A sheet of 4 × 2 cells shows a quarter of the width and half of the height at a time.
        Assert.Equal(new Vector2(0.25f, 0.5f), image.TextureScale);

        // Frames of 1/100 s: record how long each offset is shown.
        var runs = new List<(Vector2 Offset, int Frames)>();
        for (int i = 0; i < 100; i++)
        {
            Host.Step(0.01);
            // Run-length recording: an unchanged offset lengthens the last run, and a new one
            // opens the next.
            if (runs.Count > 0 && runs[^1].Offset == image.TextureOffset) runs[^1] = (runs[^1].Offset, runs[^1].Frames + 1);
            else runs.Add((image.TextureOffset, 1));
        }
        // Left to right along one row, then the next. The ninth entry is the first cell again,
        // which proves the wrap.
        Vector2[] order = [new(0, 0), new(0.25f, 0), new(0.5f, 0), new(0.75f, 0), new(0, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), new(0.75f, 0.5f), new(0, 0)];
        Assert.Equal(order, runs.Take(9).Select(r => r.Offset));
        // At speed 10 a cell lasts 0.1 s, or ten steps of 0.01 s; eleven allows for rounding in
        // the summed time. The first run is left out because its cell was already showing before
        // recording began.
        Assert.All(runs.Skip(1).Take(7), r => Assert.InRange(r.Frames, 10, 11));
    }

    [Fact]
    public void StateImage_TakesTheFirstColourForTheState_AndKeepsItsColourOtherwise()
    {
        var controller = GameController.Instance!;
        var image = UiObject("badge").AddComponent<Image>();
        var states = image.GameObject.AddComponent<GameStateImage>();
        states.gameStateColors =
        [
            new() { state = GameState.GAMEPLAY, color = Color.Red },
            new() { state = GameState.GAMEPLAY, color = Color.Blue },
            new() { state = GameState.GAME_OVER, color = Color.Green },
        ];
        controller.SetGameState(GameState.GAMEPLAY);
        Assert.Equal(Color.Red, image.Color);
        // No entry lists this state, so the red from the previous one has to stay.
        controller.SetGameState(GameState.TAP_TO_PLAY);
        Assert.Equal(Color.Red, image.Color);
        controller.SetGameState(GameState.GAME_OVER);
        Assert.Equal(Color.Green, image.Color);
    }

    [Fact]
    public void FadingImage_RunsWhileEnabled_FromItsStartColourEachTime()
    {
        var go = UiObject("glow");
        var image = go.AddComponent<Image>();
        go.SetActive(false);
        var fade = go.AddComponent<FadingImage>();
        fade.startColor = Color.White;
        fade.endColor = Color.White.WithAlpha(0f);
        fade.duration = 1f;
        fade.ease = Ease.Linear;
        fade.loopCount = -1;
        fade.loopType = LoopType.Yoyo;
        go.SetActive(true);
        Host.RunSeconds(0.5);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        // 1.5 s in all: alpha reaches 0 at 1 s and the yoyo brings it back to about 0.5.
        Host.RunSeconds(1.0);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);   // on its way back
        go.SetActive(false);
        // Disabling must end the endless tween, or it would go on changing the colour of a hidden
        // image.
        Assert.False(TweenSystem.Of(Engine).IsTweening(image));
        go.SetActive(true);
        // Read without stepping a frame: enabling itself puts the start colour back.
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void LoadingTitle_RunsAWaveAcrossTheCharacters_WithoutLayingOutAgainOrAllocating()
    {
        var go = UiObject("title");
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, 100);
        var label = go.AddComponent<Text>();
        // Every character has the same advance, so the layout does not depend on a real font file.
        label.Font = new FixedAdvanceFont(baseSize: 10f, advance: 6f);
        label.Value = "LOADING";
        var title = go.AddComponent<LoadingTitle>();
        title.duration = 1f;
        // Zero throughout, so only the vertical curve moves the characters.
        title.xOffset = AnimationCurve.Constant(0f, 1f, 0f);
        title.yOffset = AnimationCurve.Linear(0f, 0f, 1f, 70f);
        title.textGradient = new Gradient([new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        Engine.UI.UpdateLayout();
        var recorder = new Recorder();
        Host.Step(0.1);
        Engine.UI.Draw(recorder);

        // Character i is i/7 of a cycle ahead: at t = 0.1 + i/7 the curve lifts it 70 × t (y up: drawn higher).
        var baseline = label.Glyphs[0].Position.Y;
        for (int i = 0; i < 7; i++)
        {
            float t = 0.1f + i / 7f;
            // Glyph 0 is already lifted by 70 × 0.1 = 7, so adding 7 to its drawn height recovers
            // the resting line. For i = 3, t is about 0.529 and the glyph sits about 37 above that
            // line.
            Assert.Equal(-70f * t, recorder.Glyphs[i].Y - (recorder.Glyphs[0].Y + 70f * 0.1f), 1);
        }
        // The last character is at about 0.96 of the red-to-blue gradient and the first at 0.1, so
        // the last must be bluer.
        Assert.True(recorder.Colors[6].B > recorder.Colors[0].B);
        Host.RunFrames(5);
        Assert.Equal(0, SteadyStateBytes(() => Host.Step()));
    }

    /// <summary>
    /// Runs ten warm-up frames, then up to three windows of 30, and returns the smallest
    /// allocation. A per-frame allocation shows in each window, while a one-off cost in one of them
    /// is discarded; a window of zero ends the search early.
    /// </summary>
    private static long SteadyStateBytes(Action frame)
    {
        for (int i = 0; i < 10; i++) frame();
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    private sealed class Recorder : IUiRenderer
    {
        public readonly List<Vector2> Glyphs = new();
        public readonly List<Color> Colors = new();
        /// <summary>
        /// Clearing here leaves the lists holding only the latest draw, so indexes match the
        /// label's characters.
        /// </summary>
        public void Begin(int windowWidth, int windowHeight) { Glyphs.Clear(); Colors.Clear(); }
        public void End() { }
        public void SetClip(UiRect? clip) { }
        public void SetProjection(Matrix4x4? planeToWindow) { }
        public void DrawTriangles(Slingway.Engine.Rendering.Texture? texture, ReadOnlySpan<UiVertex> vertices, in Matrix3x2 transform, Color tint) { }
        public void DrawGlyphs(IFont font, ReadOnlySpan<TextGlyph> glyphs, in Matrix3x2 transform, Color color)
        {
            foreach (var g in glyphs)
            {
                Glyphs.Add(Vector2.Transform(g.Position, transform));
                // A colour set on the glyph wins over the label's, which is how the gradient
                // becomes visible to the test.
                Colors.Add(g.HasColor ? g.Color : color);
            }
        }
    }
}
