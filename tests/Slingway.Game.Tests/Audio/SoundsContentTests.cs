/*
 * Checks that the controller built by SoundsController.Create agrees with the names used in code
 * and with the JSON recipes on disk, and that game states, toggles and UI components drive the
 * sounds. Some tests use that real controller and read its sources, ambients and the listener
 * volume. Others register a RecordingSoundPlayer as the ISoundPlayer and compare the calls it
 * collected, so the recorder has to be registered before the components or hooks under test ask
 * for a sound.
 */
using Slingway.Engine.Audio;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Audio;

/// <summary>The controller as the game makes it, from its content template.</summary>
public sealed class SoundsContentTests : EngineTestBase
{
    [Fact]
    public void TheTemplate_HoldsEveryNameTheCodePlays_TheHitGroup_AndTheAmbientLayers()
    {
        var c = SoundsController.Create(Engine);
        foreach (var name in GameSoundNames.Played)
            Assert.True(c.GetSource(name) is not null, $"no sound '{name}' under the controller");
        var hit = Assert.Single(c.randomSounds, g => g.name == GameSoundNames.Hit);
        Assert.All(hit.names, n => Assert.NotNull(c.GetSource(n)));
        // The last entry is dropped before comparing because a random draw leaves it out. Distinct
        // allows a name to be listed more than once among the others.
        Assert.Equal(new[] { "hit1", "hit2", "hit3", "hit4" }, hit.names.Take(hit.names.Count - 1).Distinct());
        Assert.Equal($"Sounds/{GameSoundNames.MusicMenu}", c.Ambients[GameSoundNames.MusicMenu].ClipPath);
        var layers = c.GetComponentInChildren<StateAmbientSource>()!;
        Assert.Equal(new[] { "Sounds/ambient_idle", "Sounds/ambient_action" }, layers.setups.Select(s => s.clip));
        // Create also registers the controller as the ISoundPlayer, which is how code that holds
        // no reference to it gets its sounds played.
        Assert.Same(c, Slingway.Engine.Registry.Get<ISoundPlayer>());
        // A sound loops exactly when its recipe is made to loop, and the ambient tracks all are.
        foreach (var (name, source) in c.Sources)
            Assert.True(RecipeLoops(source.ClipPath) == source.loop, $"'{name}': loop flag {source.loop} against its recipe");
        Assert.True(RecipeLoops(c.Ambients[GameSoundNames.MusicMenu].ClipPath));
        Assert.All(layers.setups, s => Assert.True(RecipeLoops(s.clip), s.clip));
        // A second creation finds the first.
        Assert.Same(c, SoundsController.Create(Engine));
    }

    /// <summary>
    /// Reads the flag from the recipe file itself, so the check does not depend on the component's
    /// own loop field. A recipe without a "loop" property counts as not looping; a missing file or
    /// a value that is not a boolean throws and fails the test.
    /// </summary>
    private static bool RecipeLoops(string clipPath)
    {
        var file = Path.Combine(Slingway.Engine.Resources.ContentLocator.Find(), clipPath + ".json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        return doc.RootElement.TryGetProperty("loop", out var loop) && loop.GetBoolean();
    }

    [Fact]
    public void Preloading_MakesEveryClipOneAFrame_AndWithoutItNothingIsMadeUntilPlayed()
    {
        var c = SoundsController.Create(Engine);
        Host.RunFrames(3);
        // Frames alone must load nothing; this also gives the preload below a known starting
        // point.
        Assert.All(c.Sources.Values, s => Assert.False(s.ClipLoaded, s.Name));

        c.PreloadOverFrames();
        int total = c.PreloadsLeft;
        // The extra 2 match the two ambient layers in the template, whose clips are counted
        // besides the named sources and ambients.
        Assert.Equal(c.Sources.Count + c.Ambients.Count + 2, total);
        Host.Step();
        Assert.Equal(total - 1, c.PreloadsLeft);
        // One clip is already done, so total - 1 are waiting, and total + 1 frames leave two to
        // spare.
        Host.RunFrames(total + 1);
        Assert.Equal(0, c.PreloadsLeft);
        Assert.All(c.Sources.Values, s => Assert.True(s.ClipLoaded && s.Clip is not null, s.Name));
        Assert.True(c.Ambients[GameSoundNames.MusicMenu].ClipLoaded);
        // Done: a frame costs nothing more.
        Assert.Equal(0, SteadyState.AllocatedBytes(30, () => Host.Step()));
    }

    [Fact]
    public void TheStoredSwitch_IsAppliedWhenTheControllerIsMade()
    {
        // Stored before Create, because the test is about the value the controller finds while it
        // is being made.
        Store.SetInt(SoundsController.IsAudioOnKey, 0);
        var c = SoundsController.Create(Engine);
        Assert.False(c.IsAudioOn);
        Assert.Equal(0f, Engine.Audio.Listener.Volume);
    }

    [Fact]
    public void TheGameState_DrivesTheMenuMusicAndTheAmbientState()
    {
        var game = GameController.Instance!;
        var c = SoundsController.Create(Engine);
        var music = c.Ambients[GameSoundNames.MusicMenu];
        // At 4 s the tone outlasts the 1.1 s run at the end, so the player is released there by
        // the change of state and not by the clip running out.
        music.Clip = SoundSynth.Tone("music", 220f, 4f);

        game.SetGameState(GameState.MAIN_MENU);
        Assert.Same(music, c.LastAmbient);
        Assert.Equal(AmbientSoundState.NONE, c.CurrentAmbientSoundState);
        game.SetGameState(GameState.SLING_SHOT);
        // LastAmbient is cleared as soon as the menu is left, while the music's player gets the
        // 1.1 s below to finish.
        Assert.Null(c.LastAmbient);
        Assert.Equal(AmbientSoundState.IDLE, c.CurrentAmbientSoundState);
        game.SetGameState(GameState.GAMEPLAY);
        Assert.Equal(AmbientSoundState.ACTION, c.CurrentAmbientSoundState);
        Host.RunSeconds(1.1);
        Assert.False(music.Player.IsInUse);
    }

    [Fact]
    public void TheMusicToggle_FlipsAndStoresTheSwitch_WithTheClickSound()
    {
        var c = SoundsController.Create(Engine);
        var toggle = Engine.CreateObject("toggle").AddComponent<MusicToggle>();
        var knob = Engine.CreateObject("knob").Transform;
        var onPlace = Engine.CreateObject("on").Transform;
        var offPlace = Engine.CreateObject("off").Transform;
        onPlace.LocalPosition = new(1, 0, 0);
        offPlace.LocalPosition = new(-1, 0, 0);
        toggle.toggle = knob;
        toggle.toggleOn = onPlace;
        toggle.toggleOff = offPlace;

        toggle.Clicked();
        Assert.Single(c.GetSource(GameSoundNames.Button)!.Released);
        // Gives the knob time to travel to its off place at x = -1 before its position is read.
        Host.RunSeconds(0.3);
        Assert.False(c.IsAudioOn);
        // The default of -1 tells a stored 0 apart from nothing stored at all.
        Assert.Equal(0, Store.GetInt(SoundsController.IsAudioOnKey, -1));
        Assert.Equal(-1f, knob.LocalPosition.X, 3);
        toggle.Clicked();
        Host.RunSeconds(0.3);
        Assert.True(c.IsAudioOn);
        Assert.Equal(1f, Engine.Audio.Listener.Volume);
        Assert.Equal(1f, knob.LocalPosition.X, 3);
    }

    [Fact]
    public void TheComponents_PlayTheirNames_ButtonsOnClick_StatesOnEntry()
    {
        var sounds = new RecordingSoundPlayer();
        Slingway.Engine.Registry.Set<ISoundPlayer>(sounds);
        var game = GameController.Instance!;
        var go = Engine.CreateObject("ui");
        var button = go.AddComponent<Slingway.Engine.UI.Button>();
        go.AddComponent<ButtonSound>().name = GameSoundNames.Button;
        var stateSound = go.AddComponent<GameStateSound>();
        stateSound.sound = GameSoundNames.ChunkCompleted;
        stateSound.validStates.Add(GameState.GAME_OVER);
        stateSound.StopOnInvalidState = true;
        Host.Step();

        button.OnClick.Invoke();
        game.SetGameState(GameState.GAME_OVER);
        game.SetGameState(GameState.SLING_SHOT);
        // The state is SLING_SHOT here, so the GAME_OVER that follows is a real change. An
        // inactive object must ignore it, which is why "play ChunkCompleted" is expected only
        // once.
        go.SetActive(false);
        game.SetGameState(GameState.GAME_OVER);
        Assert.Equal(new[] { "play button", "play ChunkCompleted", "stop ChunkCompleted" }, sounds.Calls);
    }

    [Fact]
    public void TheResultsHooks_PlayTheirNames()
    {
        var sounds = new RecordingSoundPlayer();
        Slingway.Engine.Registry.Set<ISoundPlayer>(sounds);
        // CoinFlightStarted takes a component as its first argument; this one exists only to be
        // passed in.
        var host = Engine.CreateObject("screen").AddComponent<Sound>();
        RewardSounds.ChunkCompleted();
        RewardSounds.RewardedVideoGranted();
        RewardSounds.DialTick();
        RewardSounds.DialStopped();
        RewardSounds.CoinFlightStarted(host, 1f);
        RewardSounds.CoinArrived();
        // The whole list is compared in call order, so a hook that plays nothing, plays twice or
        // uses another name fails the test.
        Assert.Equal(new[] { "ChunkCompleted", "RewardedVideoGame", "dial_tick", "dial_stop", "coin_flight", "coin_arrive" }, sounds.Played);
    }
}
