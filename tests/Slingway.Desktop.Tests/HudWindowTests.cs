/*
 * Plays levels in a real window and checks the HUD both by its pixels and by how it answers
 * scripted touches. Each test calls Start, which brings a level up to the point where it waits for
 * a shot, then reads the picture or launches the car. Expected pixel positions come from the live
 * layout: window rectangles and glyph positions, multiplied by the canvas scale. The touch tests
 * freeze scaled time during flight, so the state changes through the skip button and not through
 * the car landing.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Prefs;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.UI;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.UI;
using Slingway.Game.UI.Hud;
using Slingway.Game.UI.Screens;

namespace Slingway.Desktop.Tests;

/// <summary>The level's HUD in a real window: what a player reads off the picture, and how its button takes touches.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudWindowTests : IDisposable
{
    public HudWindowTests() => Registry.Reset();

    public void Dispose() => Registry.Reset();

    /// <summary>
    /// Seeds an in-memory wallet before the level starts, so the HUD has the amount to show from
    /// its first frame and the player's stored preferences play no part. Returns once the HUD has
    /// settled.
    /// </summary>
    private static LevelCanvas Start(WindowedScene window, int chunk, int wallet)
    {
        var engine = window.Engine;
        var store = new InMemoryPreferenceStore();
        store.SetInt("PLAYER_COINSCurrency", wallet);
        LevelSession.StartLevel(engine, 0, chunk, preferences: store, screens: true);
        engine.Input.Source = new ScriptedInputSource();
        var screens = engine.FindObjectOfType<LevelScreens>()!;
        // Either waiting state will do, but the loading page must be gone and the top panel fully
        // in. A null Current fails the pattern, so the wait goes on until the screens exist.
        Run(window, () => GameController.Instance!.CurrentGameState is GameState.TAP_TO_PLAY or GameState.SLING_SHOT && !LoadingPage.IsShowed
            && screens.Current is { Hud.TopPanel: { IsShowed: true, IsAnimating: false } }, 600, "the level to wait for a shot with its HUD up");
        window.Host.Run(5);
        return screens.Current!;
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frames. It is
    /// evaluated once more at the end, so success on the last allowed frame counts; it must
    /// therefore be free of side effects.
    /// </summary>
    private static void Run(WindowedScene window, Func<bool> until, int frames, string what)
    {
        for (int i = 0; i < frames && !until(); i++) window.Host.Run(1);
        Assert.True(until(), $"no {what}");
    }

    private static UiRect WindowRect(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetWindowRect(c.Engine.Screen.Height);

    /// <summary>
    /// Near-white, with a lower bar for blue so that slightly warm ink still counts.
    /// </summary>
    private static bool Ink(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.8f;

    /// <summary>Pixels of light ink inside each laid-out glyph of <paramref name="text"/>, and in a glyph-wide box after the last.</summary>
    private static (int[] PerGlyph, int After) InkOf(Screenshot shot, Text text, float scale)
    {
        var rect = WindowRect(text);
        // Takes a box in window pixels and counts partly covered columns and rows too: x 10.4 with
        // width 5 reads columns 10 to 15.
        int Count(float x, float y, float w, float h)
        {
            int n = 0;
            for (int py = (int)y; py < y + h; py++)
            for (int px = (int)x; px < x + w; px++)
                if (Ink(shot[px, py])) n++;
            return n;
        }
        // Glyph positions are in unscaled layout units relative to the text's rectangle, hence the
        // scale on every term. The text must have at least one glyph, or taking the last one
        // throws.
        var glyphs = text.Glyphs;
        var counts = glyphs.Select(g => Count(rect.X + g.Position.X * scale, rect.Y + g.Position.Y * scale, g.Advance * scale, g.Size * scale)).ToArray();
        var last = glyphs[^1];
        // The box starts 4 units past the last glyph's advance, which keeps that glyph's own edge
        // out of the count.
        int after = Count(rect.X + (last.Position.X + last.Advance + 4f) * scale, rect.Y + last.Position.Y * scale, last.Size * 0.6f * scale, last.Size * scale);
        return (counts, after);
    }

    [WindowFact]
    public void OnTheThirdChunk_TheWalletReadsItsNumber_AndTheBarShowsTheReachedAndTheComingChunks()
    {
        using var window = new WindowedScene(720, 1280);
        var screens = Start(window, chunk: 2, wallet: 1250);
        var hud = screens.Hud;
        var shot = window.Render(2);
        float scale = screens.Canvas.ScaleFactor;

        // "1250": four characters, each drawn in light ink, and nothing after them.
        var amount = hud.Wallet.value!;
        Assert.Equal("1250", amount.Value);
        var (digits, after) = InkOf(shot, amount, scale);
        Assert.Equal(4, digits.Length);
        Assert.All(digits, n => Assert.True(n > 40, $"a digit with {n} ink pixels: [{string.Join(",", digits)}]"));
        Assert.True(after < 5, $"ink after the number: {after}");

        // One marker per chunk; the first chunk reached (a white tick disc), the second under the indicator, the third
        // to come (a white ring round the dark back).
        var markers = hud.Progress.Markers.Where(m => m.GameObject.ActiveSelf).ToList();
        // Inactive markers were filtered out above, so spare ones do not upset the comparison with
        // the level's chunks.
        Assert.Equal(LevelChunksController.Instance!.Chunks.Count, markers.Count);
        var palette = hud.Palette;
        var m0 = WindowRect(markers[0]);
        // Window y grows downwards, so subtracting goes up. At 0.3 of the height the sample is
        // still inside the marker, whose edge lies at 0.5.
        var top = shot[(int)m0.Center.X, (int)(m0.Center.Y - m0.Height * 0.3f)];
        Assert.True(Ink(top), $"reached marker {top}");
        var m1 = WindowRect(markers[1]).Center;
        var knob = shot[(int)m1.X + 11, (int)m1.Y];
        Assert.True(Screenshot.Near(knob, palette.Accent, 0.08f), $"indicator {knob}, accent {palette.Accent}");
        var m2 = WindowRect(markers[2]);
        var hole = shot[(int)m2.Center.X, (int)m2.Center.Y];
        // Sampled off centre to hit the ring and not its dark middle: on a marker 40 pixels wide
        // this is 14 pixels to the right, with the edge at 20.
        var ring = shot[(int)(m2.Center.X + m2.Width * 0.35f), (int)m2.Center.Y];
        Assert.True(Screenshot.Near(hole, palette.AccentDeep, 0.08f), $"coming marker's middle {hole}, back {palette.AccentDeep}");
        Assert.True(Ink(ring), $"coming marker's ring {ring}");

        // Drawn frames with the HUD up allocate nothing once warm (the least of three windows, as the runtime's
        // one-off work lands in one at most).
        long least = long.MaxValue;
        // Stops at the first window of ten frames that allocates nothing. Starting from the
        // largest long means the first measurement replaces it.
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.Host.Run(10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [WindowFact]
    public void InFlight_TheMultiplierReadsWithItsCoin_AndTheSkipButtonTakesTapsButNotDrags()
    {
        using var window = new WindowedScene(720, 1280);
        var screens = Start(window, chunk: 0, wallet: 0);
        var engine = window.Engine;
        var hud = screens.Hud;
        // The skip button belongs to flight, so the car has to be launched before there is
        // anything to press.
        Assert.True(LevelShooter.QueueDrag(engine, 0f, 1f));
        Run(window, () => GameController.Instance!.CurrentGameState == GameState.GAMEPLAY, 120, "launch");
        // The car hangs where it is while the buttons are tried; the screens run on unscaled time.
        engine.Time.TimeScale = 0f;
        LevelStatistics.SetCoinsMultiplier(1.5f);
        Run(window, () => hud.SkipPanel is { IsShowed: true, IsAnimating: false } && hud.FlightPanel is { IsAnimating: false }, 240, "skip button");
        window.Host.Run(3);
        var shot = window.Render(2);
        float scale = screens.Canvas.ScaleFactor;

        // "x 1.5" in light ink, then the coin in its own gold.
        var label = hud.Multiplier.multiplier!;
        var (ink, _) = InkOf(shot, label, scale);
        var glyphs = label.Glyphs;
        // InkOf keeps the glyph order, so index i means the same glyph in both lists. Spaces have
        // no ink and sprites have their own colours, so both are passed over.
        for (int i = 0; i < glyphs.Count; i++)
            if (glyphs[i].Sprite is null && glyphs[i].Codepoint != ' ') Assert.True(ink[i] > 15, $"'{(char)glyphs[i].Codepoint}' has {ink[i]} ink pixels");
        var coin = glyphs[^1];
        Assert.NotNull(coin.Sprite);
        var rect = WindowRect(label);
        var face = shot[(int)(rect.X + (coin.Position.X + coin.Advance * 0.5f) * scale), (int)(rect.Y + (coin.Position.Y + coin.Size * 0.62f) * scale)];
        Assert.True(face.R > 0.85f && face.G is > 0.55f and < 0.9f && face.B < 0.45f, $"coin {face}");

        var script = engine.Input.Script!;
        var skip = WindowRect(hud.Skip);
        var centre = skip.Center;
        // Reads the button's face up and to the left of its middle, at the same spot for the
        // raised, pressed and released pictures, so the three can be compared.
        Color Face(Screenshot s) => s[(int)(centre.X - skip.Width * 0.32f), (int)(centre.Y - skip.Height * 0.2f)];
        var up = Face(shot);

        // Held down, the button darkens; slid off and let go, it does not skip.
        script.PressAt(centre);
        window.Host.Run(12);
        var down = Face(window.Render(2));
        // The limits are relative to the raised colour: a green of 0.8 has to fall below 0.64.
        Assert.True(down.R < up.R * 0.8f && down.G < up.G * 0.8f && down.B < up.B * 0.85f, $"pressed {down}, up {up}");
        // The ten moves end 300 pixels above the button's centre, so the release happens well away
        // from where the press began.
        for (int i = 1; i <= 10; i++) script.MoveTo(centre + new Vector2(0f, -30f * i));
        script.Release();
        window.Host.Run(20);
        Assert.Equal(GameState.GAMEPLAY, GameController.Instance!.CurrentGameState);
        Assert.True(Screenshot.Near(Face(window.Render(2)), up, 0.04f), "the button stayed dark after the release");

        // A swipe that starts and ends on the button is no tap either.
        script.Drag(centre - new Vector2(skip.Width * 0.4f, 0f), centre + new Vector2(skip.Width * 0.4f, 0f), 10);
        window.Host.Run(20);
        Assert.Equal(GameState.GAMEPLAY, GameController.Instance.CurrentGameState);

        // A held tap skips.
        script.PressAt(centre).Wait(30).Release();
        Run(window, () => GameController.Instance.CurrentGameState != GameState.GAMEPLAY, 60, "skip after a held tap");
        engine.Time.TimeScale = 1f;
    }

    [WindowFact]
    public void AQuickClick_PressAndReleaseInOneFrame_Skips()
    {
        using var window = new WindowedScene(720, 1280);
        var screens = Start(window, chunk: 0, wallet: 0);
        var engine = window.Engine;
        Assert.True(LevelShooter.QueueDrag(engine, 0f, 1f));
        Run(window, () => GameController.Instance!.CurrentGameState == GameState.GAMEPLAY, 120, "launch");
        engine.Time.TimeScale = 0f;
        Run(window, () => screens.Hud.SkipPanel is { IsShowed: true, IsAnimating: false }, 240, "skip button");
        // Press and release reach the game within one frame, so a button that merely compared the
        // held state between frames would miss them. The wait is just 10 frames because nothing is
        // held.
        engine.Input.Script!.Click(WindowRect(screens.Hud.Skip).Center);
        Run(window, () => GameController.Instance!.CurrentGameState != GameState.GAMEPLAY, 10, "skip after a quick click");
        engine.Time.TimeScale = 1f;
    }
}
