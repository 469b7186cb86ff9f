/*
 * Plays levels without a window and checks what the HUD, results screen, message box and progress
 * bar show along the way. A test opens a session through Open, which seeds a fresh in-memory store
 * and runs one second so panels settle, then reaches the screens through Screens. Shots come from
 * LevelShooter and button presses from scripted touches, and the host's clock has to be advanced
 * before their effects can be asserted. A second class checks which colour palette a world is
 * given. Both classes isolate their registrations in a registry scope.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Prefs;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.UI;
using Slingway.Game.UI.Hud;
using Slingway.Game.UI.Results;

namespace Slingway.Game.Tests.UI.Hud;

/// <summary>A level played headless with its screens, as a player's game builds them, driven by scripted touches.</summary>
public sealed class LevelScreensTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Looks the screens up afresh on each call, so after a scene change it gives the new canvas.
    /// It throws when there is none, which makes a missing HUD fail here with a clear message and
    /// not later as a null reference.
    /// </summary>
    private static LevelCanvas Screens(LevelSession session) =>
        session.Engine.FindObjectOfType<LevelScreens>()?.Current ?? throw new InvalidOperationException("no level screens");

    /// <summary>
    /// Open replaces this store, so after a run a test can read back what the game saved during its
    /// own session.
    /// </summary>
    private InMemoryPreferenceStore store = new();

    private LevelSession Open(int chunk, int wallet = 0)
    {
        store = new InMemoryPreferenceStore();
        // Seeded before the session opens, so the wallet is already in place when the game first
        // reads it.
        store.SetInt("PLAYER_COINSCurrency", wallet);
        var session = LevelSession.Open(0, chunk, preferences: store, screens: true);
        // The panels' show and the bar's redraw.
        session.Host.RunSeconds(1);
        return session;
    }

    private static Vector2 Centre(LevelSession session, RectTransform rect) =>
        rect.GetWindowRect(session.Engine.Screen.Height).Center;

    /// <summary>
    /// Taps through the input system, at the button's place on screen, so layout and hit testing
    /// are exercised too. A button that is inactive or not interactable fails at once, naming the
    /// object, instead of as a timeout in some later wait.
    /// </summary>
    private static void Tap(LevelSession session, Button button)
    {
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"{button.GameObject.Name} cannot be tapped");
        session.Engine.Input.Script!.Tap(Centre(session, button.GetComponent<RectTransform>()!));
        // The script needs frames to play the press and the release; the extra step afterwards
        // gives the game a frame to act on the finished tap.
        session.Host.RunUntil(() => session.Engine.Input.Script!.IsIdle, 1, "the tap");
        session.Host.Step();
    }

    /// <summary>
    /// Projects a point on the line from the bar's start to its end and returns the fraction
    /// covered: 0 at the start, 1 at the end. With the ends at x = 0 and x = 200, a point at x = 50
    /// gives 50 * 200 / 200² = 0.25. Sideways offset does not show in the result, which is why
    /// OffTheBar exists.
    /// </summary>
    private static float Along(LevelProgressBar bar, Vector3 p)
    {
        var a = bar.start!.Transform.Position;
        var b = bar.end!.Transform.Position;
        return Vector3.Dot(p - a, b - a) / (b - a).LengthSquared();
    }

    /// <summary>How far <paramref name="p"/> lies off the line through the bar's ends.</summary>
    private static float OffTheBar(LevelProgressBar bar, Vector3 p)
    {
        var a = bar.start!.Transform.Position;
        var d = Vector3.Normalize(bar.end!.Transform.Position - a);
        var v = p - a;
        // Taking away the part of v that runs along the bar leaves the perpendicular part, whose
        // length is the distance from the line.
        return (v - d * Vector3.Dot(v, d)).Length();
    }

    [Fact]
    public void WaitingForAShot_TheHudShowsTheWalletTheChunksAndTheDistance()
    {
        using var session = Open(chunk: 1, wallet: 1234);
        var hud = Screens(session).Hud;
        Assert.True(hud.TopPanel.IsShowed, $"top panel hidden in {session.State}");
        Assert.False(hud.SkipPanel.IsShowed);
        Assert.Equal("1234", hud.Wallet.value!.Value);
        Assert.Same(hud.Wallet, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));

        // One marker per chunk, the second chunk being played: the first is reached, the indicator and the fill stand
        // at its end.
        var bar = hud.Progress;
        // The expected positions below are derived from the chunk count, so the test holds for
        // other level lengths, but with fewer than three chunks it would hardly tell the markers
        // apart.
        int n = LevelChunksController.Instance!.Chunks.Count;
        Assert.True(n >= 3, $"{n} chunks");
        // Inactive markers are left out, so the bar may hold more markers than the level has
        // chunks.
        var shown = bar.Markers.Where(m => m.GameObject.ActiveSelf).ToList();
        Assert.Equal(n, shown.Count);
        Assert.Equal(Enumerable.Range(0, n).Select(j => j == 0), shown.Select(m => m.IsAchieved));
        // Marker j stands at the end of its chunk, not at its beginning: with four chunks the
        // markers are at 0.25, 0.5, 0.75 and 1.
        for (int j = 0; j < n; j++) Assert.Equal((j + 1f) / n, Along(bar, shown[j].Transform.Position), 3);
        Assert.Equal(1f / n, Along(bar, bar.indicator!.Transform.Position), 3);
        Assert.Equal(1f / n, bar.progressFill!.FillAmount, 3);
        Assert.Equal("MEADOW-1", bar.levelText!.Value);

        // The expected text comes from the same formatter the view offers, so this checks which
        // distance is shown; the next assertion pins the unit.
        Assert.Equal(DistanceView.Text(LevelChunk.CurrentChunk!.DistanceToNext), hud.Distance.value!.Value);
        Assert.EndsWith(" m", hud.Distance.value.Value);
        // The badge waits for the flight; shown, it takes the multiplier in force and follows it: clear at 1, a
        // strip's multiplier with the coin inline.
        Assert.False(hud.Multiplier.IsActiveAndEnabled);
        // Set while the badge is still inactive, so the text checked after Show proves that the
        // badge picks up a value it saw no change for.
        LevelStatistics.SetCoinsMultiplier(2f);
        hud.FlightPanel.Show();
        Assert.Equal("x 2 <sprite=0>", hud.Multiplier.multiplier!.Value);
        LevelStatistics.SetCoinsMultiplier(1f);
        Assert.Equal(0f, hud.Multiplier.canvasGroup!.Alpha);
        LevelStatistics.SetCoinsMultiplier(1.5f);
        Assert.Equal(1f, hud.Multiplier.canvasGroup.Alpha);
        Assert.Equal("x 1.5 <sprite=0>", hud.Multiplier.multiplier!.Value);
        var glyphs = hud.Multiplier.multiplier.Glyphs;
        // The sprite tag has to resolve to the shared coin image as the last glyph, not merely
        // remain in the string.
        Assert.Same(UiArt.Shared.Coin(), glyphs[^1].Sprite);
        LevelStatistics.ClearStatistics();
        // Clearing the statistics has to bring the multiplier back to 1, seen here as the badge
        // turning transparent.
        Assert.Equal(0f, hud.Multiplier.canvasGroup.Alpha);
    }

    [Fact]
    public void AWonRun_StepsTheBarOn_AndOnceCollectedTheNextChunkFollows()
    {
        using var session = Open(chunk: 0);
        var hud = Screens(session).Hud;
        // Inactive objects are searched as well, so a development HUD that was built and then
        // hidden would also fail.
        Assert.Null(session.Engine.FindObjectOfType<DevelopmentHud>(includeInactive: true));
        // Put in place before the launch, so the recorder hears the whole run and the single
        // completion sound can be counted at the end.
        var sounds = new RecordingSoundPlayer();
        Registry.Set<ISoundPlayer>(sounds);
        // A drag listed with the first chunk's recipe. The test depends on it winning, which
        // haveWon confirms below.
        var win = Slingway.Game.DevFlow.Authoring.WorldRecipes.All[0].Chunks[0];
        Assert.True(LevelShooter.QueueDrag(session.Engine, win.Angle, win.Fraction));
        session.Host.RunUntil(() => session.State == GameState.GAMEPLAY, 3, "the launch");
        session.Host.RunSeconds(1);
        Assert.True(hud.SkipPanel.IsShowed);
        session.Host.RunUntil(() => session.State == GameState.GAME_OVER, 15, "the results");
        Assert.True(PlayerBall.Current!.haveWon);
        // Read before collecting, as the lower bound for what the wallet must receive.
        int reward = LevelStatistics.Reward;
        Assert.True(reward > 0);
        Assert.False(hud.SkipPanel.IsShowed);

        // The bar's step: the indicator and the fill move on one chunk, and the won chunk's marker lights up. The bar
        // moving while it steps (its panel sliding, the window resized) takes the indicator along.
        session.Host.RunFrames(4);
        hud.TopPanel.LocalPosition += new Vector3(0f, 40f, 0f);
        session.Host.RunSeconds(2.2);
        Assert.True(OffTheBar(hud.Progress, hud.Progress.indicator!.Transform.Position) < 0.5f,
            $"the indicator is {OffTheBar(hud.Progress, hud.Progress.indicator.Transform.Position)} off the bar");
        // The bar's step must not carry the game onwards by itself; the results stay until the
        // player collects.
        Assert.Equal(GameState.GAME_OVER, session.State);
        var bar = hud.Progress;
        float step = 1f / LevelChunksController.Instance!.Chunks.Count;
        // Two decimals are enough just after the animation; the same value is checked to three
        // once the next chunk has begun.
        Assert.Equal(step, bar.progressFill!.FillAmount, 2);
        Assert.Equal(step, Along(bar, bar.indicator!.Transform.Position), 2);
        Assert.True(bar.Markers[0].IsAchieved);
        // The won chunk sounds once, from its marker.
        Assert.Single(sounds.Played, n => n == GameSoundNames.ChunkCompleted);

        // Collected on the results screen with the plain button, then on to the next chunk.
        var results = session.Engine.FindObjectOfType<ResultsScreen>()!;
        Tap(session, results.PlainCollect.button!);
        // The wallet is read only once the coin flight is over, so the amount is the final one.
        session.Host.RunUntil(() => !results.Flight.IsPlaying, 5, "the coins to land");
        // Open started the wallet at zero, so the whole amount here was paid by this run.
        int paid = Currency.GetCurrency(CurrencyType.PLAYER_COINS).Amount;
        Assert.True(paid >= reward, $"paid {paid} for a reward of {reward}");
        Tap(session, results.NextButton);
        session.Host.RunUntil(() => session.State is GameState.TAP_TO_PLAY or GameState.SLING_SHOT, 5, "the next chunk");
        // The bar finishes its step, then follows the new chunk.
        session.Host.RunSeconds(1);
        // What a relaunch reads: the wallet and the next chunk are stored.
        Assert.Equal(paid, store.GetInt("PLAYER_COINSCurrency"));
        // Chunk indices start at zero, so 1 is the second chunk, the one a relaunch would resume.
        Assert.Equal(1, store.GetInt("meadow_" + ChunkProgress.KeySuffix));
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.Wallet.value!.Value);
        Assert.Same(LevelChunksController.Instance!.Chunks[1], LevelChunk.CurrentChunk);
        Assert.Equal("MEADOW-1", bar.levelText!.Value);
        Assert.True(bar.Markers[0].IsAchieved);
        Assert.Equal(step, bar.progressFill.FillAmount, 3);
    }

    [Fact]
    public void AChunkLostWithTheLastTry_FlashesItsMarkerRed_AndLeavesItUnreached()
    {
        using var session = Open(chunk: 1);
        var bar = Screens(session).Hud.Progress;
        // Short drags until the tries are spent and the results come.
        for (int shot = 0; shot < 5 && session.State != GameState.GAME_OVER; shot++)
        {
            // Angle 0 at 0.3 of the full pull is expected to fall short, and Shoot's result
            // confirms each loss.
            Assert.Equal(ShotResult.Lost, LevelShooter.Shoot(session, 0f, 0.3f));
            session.Host.RunUntil(() => session.State is GameState.GAME_OVER or GameState.SLING_SHOT or GameState.TAP_TO_PLAY, 15, "the next try or the results");
            if (session.State != GameState.GAME_OVER) session.WaitForAim(10);
        }
        Assert.Equal(GameState.GAME_OVER, session.State);
        Assert.False(PlayerBall.Current!.haveWon);
        // The colour is sampled a few frames into the flash: late enough for it to have started,
        // and well before colorDuration has passed.
        session.Host.RunFrames(3);
        var marker = bar.TargetChunk!;
        Assert.Same(bar.Markers[1], marker);
        Assert.False(marker.IsAchieved);
        var c = marker.icon!.Color;
        // Bounds instead of an exact colour, because the marker may be caught part of the way
        // through its colour change.
        Assert.True(c.R > 0.8f && c.G < 0.5f, $"the lost chunk's marker is {c}");
        // The extra tenth of a second carries the clock past the end of the flash, so the exact
        // normal colour can be compared.
        session.Host.RunSeconds(marker.colorDuration + 0.1);
        Assert.Equal(marker.normalColor, marker.icon.Color);
        // Nothing moved on.
        Assert.Equal(1f / LevelChunksController.Instance!.Chunks.Count, bar.progressFill!.FillAmount, 3);
    }

    [Fact]
    public void TheSkipButton_EndsTheRunInFlight_WhenTouched()
    {
        using var session = Open(chunk: 0);
        var hud = Screens(session).Hud;
        Assert.True(LevelShooter.QueueDrag(session.Engine, 0f, 1f));
        session.Host.RunUntil(() => session.State == GameState.GAMEPLAY, 3, "the launch");
        // The wait also ends when the run does, so a run that is too short is reported by the next
        // assertion with its state and not as a timeout. The panel must have stopped animating, or
        // the click could aim at a place the button has already left.
        session.Host.RunUntil(() => (hud.SkipPanel.IsShowed && !hud.SkipPanel.IsAnimating) || session.State != GameState.GAMEPLAY, 3, "the skip button");
        Assert.True(session.State == GameState.GAMEPLAY, $"the run ended before the skip button was up: {session.State}");

        // A quick click: down and up before the next frame samples.
        session.Engine.Input.Script!.Click(Centre(session, hud.Skip.button!.GameObject.GetComponent<RectTransform>()!));
        // One second is far less than a run normally needs to end unaided, so leaving GAMEPLAY
        // here points to the click.
        session.Host.RunUntil(() => session.State != GameState.GAMEPLAY, 1, "the skip");
        // Under three seconds into the run and not won: no results, the car is back on the slingshot.
        Assert.Equal(GameState.SLING_SHOT, session.State);
        Assert.False(PlayerBall.Current!.haveWon);
        Assert.Same(LevelChunksController.Instance!.Chunks[0], LevelChunk.CurrentChunk);
    }

    [Fact]
    public void TheInfoMessage_IsTheGamesMessageBox_AndLeavesAfterItsDuration()
    {
        using var session = Open(chunk: 0);
        var info = Screens(session).Info;
        Assert.Same(info, Registry.Get<IInfoMessageBox>());
        var panel = info.uiAnim!;
        Assert.False(panel.IsShowed);

        AdsConfig.Instance.ShowVideoNotAvailableInfo();
        session.Host.Step();
        Assert.True(panel.IsShowed);
        // No translation for the key without the framework: the text itself.
        Assert.Equal(AdsConfig.Instance.VideoNotAvailableMessage, info.text!.Value);

        // Stops 0.2 seconds short of the configured duration, to catch a message that leaves
        // early.
        session.Host.RunSeconds(AdsConfig.Instance.VideoNotAvailableMessageDuration - 0.2);
        Assert.True(panel.IsShowed);
        // Covers the 0.2 seconds left, the message's own hide time and the panel's hide animation,
        // with 0.2 seconds to spare.
        session.Host.RunSeconds(0.2 + info.hideDuration + panel.HideDuration + 0.2);
        Assert.False(panel.IsShowed);
        Assert.False(panel.GameObject.ActiveSelf);

        // A duration that is no time is one line in the log and the default time.
        info.Show("three", float.NaN);
        // NaN compares false with every number, so a plain range check can let it through; the box
        // must use DefaultDuration instead, checked from both sides as above.
        session.Host.RunSeconds(InfoMessage.DefaultDuration - 0.2);
        Assert.True(panel.IsShowed);
        session.Host.RunSeconds(0.2 + info.hideDuration + panel.HideDuration + 0.2);
        Assert.False(panel.IsShowed);

        // A second message while the first is up starts its own time from its own show.
        info.Show("one", 1f);
        session.Host.RunSeconds(0.8);
        info.Show("two", 1f);
        // By now 1.6 seconds have passed since the first show but 0.8 since the second. A timer
        // left over from "one" would have closed the box at 1 second.
        session.Host.RunSeconds(0.8);
        Assert.True(panel.IsShowed);
        Assert.Equal("two", info.text.Value);
    }

    [Fact]
    public void ANewLevelScene_GetsFreshScreens_AndTheOldOnesLetGo()
    {
        using var session = Open(chunk: 0);
        var first = Screens(session);
        WorldsConfigs.Instance.CurrentWorld.LevelsConfig!.LoadCurrentLevel();
        // The instance is compared as well as the state, because the old level is already in a
        // waiting state when the reload is requested.
        session.Host.RunUntil(() => Screens(session) != first && session.State is GameState.TAP_TO_PLAY or GameState.SLING_SHOT, 10, "the level again");
        session.Host.RunSeconds(1);
        var second = Screens(session);
        Assert.True(first.Canvas.IsDestroyed);
        var bars = new List<LevelProgressBar>();
        // Including inactive objects means an old bar that was hidden but never destroyed would be
        // counted too.
        session.Engine.FindObjectsOfType(bars, includeInactive: true);
        Assert.Single(bars);
        // The currency view and the message box are reached through shared lookups. After the
        // reload these must lead to the new screens, not to the destroyed ones.
        Assert.Same(second.Hud.Wallet, Currency.GetCurrencyView(CurrencyType.PLAYER_COINS));
        Assert.Same(second.Info, Registry.Get<IInfoMessageBox>());
    }

    [Fact]
    public void FramesWithTheHudUp_AllocateNothing_WaitingAndInFlight()
    {
        using var session = Open(chunk: 0, wallet: 40);
        // Measured before any shot, to cover the idle HUD on its own.
        Assert.Equal(0, SteadyState.AllocatedBytes(10, () => session.Host.Step()));

        // A second launch: the first warms the paths a run takes once.
        for (int shot = 0; shot < 2; shot++)
        {
            Assert.True(LevelShooter.QueueDrag(session.Engine, 0f, 0.6f));
            session.Host.RunUntil(() => session.State == GameState.GAMEPLAY, 5, "the launch");
            // The second shot stops the loop while the car is still flying, so the measurement
            // below falls inside a run.
            if (shot > 0) break;
            session.Host.RunUntil(() => session.State != GameState.GAMEPLAY, 15, "the run to end");
            session.Host.RunSeconds(3);
            session.Restart();
            session.WaitForAim(10);
        }
        // Moves past the launch itself, so its one-off work is not measured and the flight panel
        // has come up.
        session.Host.RunFrames(5);
        Assert.True(Screens(session).Hud.FlightPanel.IsShowed);
        long bytes = SteadyState.AllocatedBytes(10, () => session.Host.Step());
        // Checked after measuring: if the run had ended meanwhile, the byte count would not
        // describe frames in flight.
        Assert.Equal(GameState.GAMEPLAY, session.State);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void TheHud_StaysInsideTheWindow_ClearOfItselfAndOfTheHoop(int width, int height)
    {
        using var session = Open(chunk: 0);
        session.Engine.Screen.SetSize(width, height);
        var hud = Screens(session).Hud;
        // Both panels are forced up without their animation, so the layout is tested with
        // everything visible together.
        hud.FlightPanel.ShowNow();
        hud.SkipPanel.ShowNow();
        // The badge is transparent at a multiplier of 1, so 2 puts it visibly on screen.
        LevelStatistics.SetCoinsMultiplier(2f);
        // Boxes are read only after some frames have run with the new window size and the shown
        // panels.
        session.Host.RunFrames(3);

        UiRect Box(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetWindowRect(height);
        // The bar has no box of its own here; the parent of its start point stands for its whole
        // extent.
        var parts = new (string Name, UiRect Box)[]
        {
            ("wallet", Box(hud.Wallet)), ("bar", hud.Progress.start!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.GetWindowRect(height)), ("distance", Box(hud.Distance)),
            ("multiplier", Box(hud.Multiplier)), ("skip", Box(hud.Skip)),
        };
        foreach (var (name, box) in parts)
            Assert.True(box.XMin >= 0 && box.YMin >= 0 && box.XMax <= width && box.YMax <= height, $"{name} {box} outside {width}x{height}");
        // Starting j at i + 1 compares each pair once and no part with itself: five parts make ten
        // pairs.
        for (int i = 0; i < parts.Length; i++)
        for (int j = i + 1; j < parts.Length; j++)
            Assert.False(Overlap(parts[i].Box, parts[j].Box), $"{parts[i].Name} {parts[i].Box} overlaps {parts[j].Name} {parts[j].Box}");

        // The hoop the player aims at, and the car on the slingshot, stay in the clear.
        var camera = session.Engine.Rendering.MainCamera!;
        foreach (var (what, at) in new[] { ("hoop", MetaTrigger.Instance!.Transform.Position), ("car", PlayerBall.Current!.Transform.Position) })
        {
            // The world position is projected into screen coordinates so it can be tested against
            // the HUD boxes; depth is dropped.
            var p = camera.WorldToScreenPoint(at);
            foreach (var (name, box) in parts)
                Assert.False(box.Contains(new Vector2(p.X, p.Y)), $"{name} {box} covers the {what} at {p}");
        }
    }

    /// <summary>
    /// Two boxes overlap when their ranges cross on both axes. The comparisons are strict, so boxes
    /// that merely touch do not count: one ending at x = 100 and one starting at 100 are clear of
    /// each other.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}

/// <summary>
/// Checks how a world's palette is chosen: by its theme, else by its name, else by its index. An
/// unknown theme counts as none, as the "nope" row shows.
/// </summary>
public sealed class HudPaletteTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData("Meadow", "", 0, "Meadow")]
    [InlineData("Canyon", "", 1, "Canyon")]
    [InlineData("glacier", "", 2, "Glacier")]   // any case
    [InlineData("Swamp", "Night", 3, "Night")]  // the theme names the palette
    [InlineData("Swamp", "", 4, "Jungle")]      // no palette of its own: one by its place
    [InlineData("Swamp", "nope", 8, "Canyon")]
    public void EachWorld_GetsItsPalette(string name, string theme, int index, string expected)
    {
        var world = new WorldConfig { Name = name, Theme = theme };
        // Set by reflection, which also works when the setter is not public. Index matters in the
        // rows where neither theme nor name matches a palette.
        typeof(WorldConfig).GetProperty(nameof(WorldConfig.Index))!.SetValue(world, index);
        Assert.Equal(expected, HudPalette.For(world).Name);
    }

    [Fact]
    public void TheShippedWorlds_HaveDifferentPalettes()
    {
        using var session = LevelSession.OpenGame();
        // Placeholder worlds are left out, as they could share a palette without any player seeing
        // it.
        var worlds = WorldsConfigs.Instance.Worlds.Where(w => w is not EmptyWorldConfig).ToList();
        Assert.True(worlds.Count >= 3);
        // Accents are compared, not palette names, so two differently named palettes with the same
        // accent would still fail.
        Assert.Equal(worlds.Count, worlds.Select(w => HudPalette.For(w).Accent).Distinct().Count());
    }
}
