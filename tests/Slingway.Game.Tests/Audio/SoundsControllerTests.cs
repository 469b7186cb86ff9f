/*
 * Exercises a SoundsController against simulated time and a silent backend. Build assembles the
 * controller with a fixed set of sounds and stores it in Controller, so it has to run before
 * Playing or anything else that reads that field. Tests then request sounds, advance the clock
 * with Host.Step or Host.RunSeconds, and look at the released players, their volumes and the
 * backend's voices. The generated clips have known lengths, and the waits are chosen to fall just
 * before or just after the end of a clip, fade or cool-down.
 */
using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Game.Audio;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Audio;

/// <summary>The named sounds, their pooled players and the audio switch, on a controller built in code with generated clips.</summary>
public sealed class SoundsControllerTests : EngineTestBase
{
    private SoundsController Controller = null!;

    /// <summary>
    /// The object's name becomes the name the sound is played by. The clip is assigned directly, so
    /// no content file has to exist for it.
    /// </summary>
    private SoundSource Sound(GameObject parent, string name, float length = 0.5f, bool loop = false, params string[] next)
    {
        var go = Engine.CreateObject(name, parent.Transform);
        var s = go.AddComponent<SoundSource>();
        s.Clip = SoundSynth.Tone(name, 440f, length);
        s.loop = loop;
        s.nextSounds = next;
        return s;
    }

    private AmbientSource Ambient(GameObject parent, string name, float volume = 0.8f)
    {
        var go = Engine.CreateObject(name, parent.Transform);
        var a = go.AddComponent<AmbientSource>();
        a.volume = volume;
        a.Clip = SoundSynth.Tone(name, 220f, 3f);
        return a;
    }

    /// <summary>A controller with "ChunkCompleted" (0.5 s, then "button" and "coin"), "button", "coin", "TrackRoll" (loop) and the group "hit".</summary>
    private SoundsController Build(Action<GameObject>? more = null)
    {
        var go = Engine.CreateObject(SoundsController.ObjectName);
        // The object stays inactive until its sounds and groups, including those added by the more
        // callback, are in place, so activating it presents the controller with the complete set.
        go.SetActive(false);
        var c = go.AddComponent<SoundsController>();
        Sound(go, "ChunkCompleted", 0.5f, false, "button", "coin");
        Sound(go, "button", 0.1f);
        Sound(go, "coin", 0.1f);
        Sound(go, "TrackRoll", 1f, loop: true);
        // Without a cool-down the group's members can be requested again at once; otherwise
        // repeated draws would be dropped.
        foreach (var h in new[] { "hit1", "hit2", "hit3" }) Sound(go, h, 0.1f).coolDown = 0f;
        c.randomSounds.Add(new RandomSounds { name = "hit", names = { "hit1", "hit2", "hit3" } });
        more?.Invoke(go);
        go.SetActive(true);
        Controller = c;
        Host.Step();
        return c;
    }

    /// <summary>
    /// Counts the players a sound has handed out and not yet taken back. A paused player still
    /// counts, and an unknown name throws here because GetSource returns null.
    /// </summary>
    private int Playing(string name) => Controller.GetSource(name)!.Released.Count;

    private SilentAudioBackend Backend => (SilentAudioBackend)Engine.Audio.Backend;

    [Fact]
    public void NamesWithCapitals_ArePlayedPausedAndResumedWhateverTheirCase()
    {
        Build();
        Controller.Play("chunkcompleted");
        Assert.Equal(1, Playing("ChunkCompleted"));
        Assert.Same(Controller.GetSource("CHUNKCOMPLETED"), Controller.GetSource("ChunkCompleted"));
        // Names are stored in lower case, which is what makes lookups independent of case.
        Assert.Contains("chunkcompleted", Controller.Sources.Keys);

        Controller.Pause("ChunkCompleted");
        var player = Controller.GetSource("ChunkCompleted")!.Released[0];
        Assert.True(player.IsPaused);
        Assert.False(player.Audio.IsPlaying);
        Controller.UnPause("ChunkCompleted");
        Assert.True(player.Audio.IsPlaying);
    }

    /// <summary>
    /// The gaps lie on either side of the default cool-down. The clip lasts 0.5 s, so after 0.3 s
    /// the first player is still busy and the second request needs a player and a voice of its own.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.3, 2)]
    public void ASecondRequest_WithinTheCoolDownIsDropped_AfterItOverlaps(double gap, int players)
    {
        Build();
        Controller.Play("ChunkCompleted");
        Host.Step(gap);
        Controller.Play("ChunkCompleted");
        Assert.Equal(players, Playing("ChunkCompleted"));
        Assert.Equal(players, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void APausedPlayer_StaysInUse_AndItsFollowUpsWaitUntilItHasPlayedOut()
    {
        Build();
        Controller.Play("ChunkCompleted");
        Host.Step(0.2);
        Controller.Pause("ChunkCompleted");
        // The pause lasts far longer than the 0.3 s of clip still to play, so a player that kept
        // counting time while paused would be released here.
        Host.RunSeconds(2);
        Assert.Equal(1, Playing("ChunkCompleted"));
        Assert.Equal(0, Playing("button"));

        Controller.UnPause("ChunkCompleted");
        // Played so far: 0.2 s before the pause and 0.25 s now, 0.45 s of 0.5 s. The next 0.1 s
        // crosses the end, and "button", itself 0.1 s long, is still sounding when it is counted.
        Host.RunSeconds(0.25);
        Assert.Equal(1, Playing("ChunkCompleted"));
        Host.RunSeconds(0.1);
        Assert.Equal(0, Playing("ChunkCompleted"));
        Assert.Equal(1, Playing("button"));
    }

    [Fact]
    public void WithoutASoundDevice_APlayerIsBusyForItsClipsLength_ThenBothFollowUpsPlay()
    {
        Build();
        Assert.False(Engine.Audio.Backend.IsAvailable);
        Controller.Play("ChunkCompleted");
        Host.RunSeconds(0.4);
        Assert.Equal(1, Playing("ChunkCompleted"));
        Assert.Equal(0, Playing("button") + Playing("coin"));

        // The total is now 0.55 s, just past the clip's 0.5 s, so the follow-ups have started but
        // their 0.1 s has not run out.
        Host.RunSeconds(0.15);
        Assert.Equal(0, Playing("ChunkCompleted"));
        Assert.Equal(1, Playing("button"));
        Assert.Equal(1, Playing("coin"));
        // The player went back to its pool and is handed out again.
        var source = Controller.GetSource("ChunkCompleted")!;
        // Lets the follow-ups finish and the cool-down pass. A single child after the second play
        // shows that the pooled player was reused and no new one was made.
        Host.RunSeconds(0.3);
        Controller.Play("ChunkCompleted");
        Assert.Equal(1, source.Transform.ChildCount);
    }

    [Fact]
    public void AStopWithAFade_LowersTheVolumeToSilence_ThenEndsAndFiresTheFollowUps()
    {
        Build(go => Sound(go, "long", 5f, false, "button"));
        Controller.Play("long");
        var player = Controller.GetSource("long")!.Released[0];
        Controller.Stop("long", 0.5f);
        // Halfway through the 0.5 s fade the volume should be near 0.5. The clip lasts 5 s, so
        // only the fade can end it and set off "button".
        Host.RunSeconds(0.25);
        Assert.InRange(player.Volume, 0.3f, 0.7f);
        Assert.Equal(0, Playing("button"));
        Host.RunSeconds(0.3);
        Assert.Equal(0, Playing("long"));
        Assert.Equal(1, Playing("button"));
    }

    [Fact]
    public void AFadeIn_RisesFromSilenceToTheRequestedShareOfTheTemplateVolume()
    {
        Build();
        Controller.GetSource("TrackRoll")!.volume = 0.8f;
        Controller.Play("TrackRoll", fadeDuration: 1f, volume: 0.5f);
        var player = Controller.GetSource("TrackRoll")!.Released[0];
        // The target is 0.8 * 0.5 = 0.4, so half of the 1 s fade should give about 0.2.
        Host.RunSeconds(0.5);
        Assert.InRange(player.Volume, 0.15f, 0.25f);
        Host.RunSeconds(0.6);
        Assert.Equal(0.4f, player.Volume, 3);
        // A loop keeps its player until stopped.
        Host.RunSeconds(3);
        Assert.Equal(1, Playing("TrackRoll"));
        Controller.Stop("TrackRoll");
        Host.Step();
        Assert.Equal(0, Playing("TrackRoll"));
    }

    [Fact]
    public void APlacedSound_PlaysWhereItWasAskedFor_HeardFromThere()
    {
        Build(go =>
        {
            var boom = Sound(go, "cannon", 1f);
            boom.spatialBlend = 0.8f;
            boom.minDistance = 12f;
        });
        var at = new System.Numerics.Vector3(3f, 1f, 40f);
        Controller.Play("cannon", position: at);
        Controller.Play("button");
        var player = Controller.GetSource("cannon")!.Released[0];
        // The pooled player itself is moved to the requested place and takes the blend and
        // distance from its sound. "button" shows that a sound without these settings stays
        // unpositioned, with a blend of 0.
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal(0.8f, player.Audio.SpatialBlend);
        Assert.Equal(12f, player.Audio.MinDistance);
        Assert.Equal(0f, Controller.GetSource("button")!.Released[0].Audio.SpatialBlend);
        // Back in its pool, the player waits under its sound again.
        Host.RunSeconds(1.1);
        Assert.Same(Controller.GetSource("cannon")!.Transform, player.Transform.Parent);
    }

    [Fact]
    public void FadeOutAllSources_StopsEveryRunningSoundOverTheFade()
    {
        Build();
        Controller.Play("TrackRoll");
        Controller.Play("coin");
        Controller.FadeOutAllSources(0.3f);
        // "coin" would end by itself after 0.1 s, but "TrackRoll" loops, so its release proves
        // that the fade stopped it.
        Host.RunSeconds(0.35);
        Assert.Equal(0, Playing("TrackRoll"));
        Assert.Equal(0, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void ARandomGroup_DrawsAmongAllButItsLastEntry()
    {
        Build(go => Sound(go, "solo", 0.1f).coolDown = 0f);
        Controller.randomSounds.Add(new RandomSounds { name = "one", names = { "solo" } });
        Controller.randomSounds.Add(new RandomSounds { name = "none" });
        // A fixed seed makes the 200 draws the same on each run, so the set of names seen cannot
        // vary.
        Controller.Random = new Random(7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            Controller.PlayRandom("hit");
            foreach (var h in new[] { "hit1", "hit2", "hit3" })
                if (Playing(h) > 0) seen.Add(h);
            // Stopping all three and stepping once clears the players, so that each pass records
            // only its own draw.
            Controller.Stop("hit1");
            Controller.Stop("hit2");
            Controller.Stop("hit3");
            Host.Step();
        }
        // "hit3", the last entry, is never drawn. A group with a single entry is the exception:
        // "one" below still plays "solo".
        Assert.Equal(new[] { "hit1", "hit2" }, seen.Order());

        Controller.PlayRandom("one");
        Assert.Equal(1, Playing("solo"));
        int voices = Backend.ActiveVoiceCount;
        // None of these three may start a voice: an empty group, a group name in the wrong case
        // (groups match exactly, unlike sounds) and an unknown sound.
        Controller.PlayRandom("none");
        Controller.PlayRandom("HIT");
        Controller.Play("no such sound");
        Assert.Equal(voices, Backend.ActiveVoiceCount);
    }

    [Fact]
    public void PlayAmbient_KeepsOneTrack_CrossfadingToAnother_AndIgnoresNamesThatAreNoAmbient()
    {
        Build(go =>
        {
            Ambient(go, "menu");
            Ambient(go, "wind", 0.6f);
        });
        var menu = Controller.Ambients["menu"];
        var wind = Controller.Ambients["wind"];

        Controller.PlayAmbient("menu", 1f);
        Host.RunSeconds(1.05);
        Assert.Equal(0.8f, menu.Player.Volume, 3);
        Controller.PlayAmbient("menu", 1f);
        // Asking for the track that is already playing must not restart its fade.
        Assert.False(menu.Player.IsFading);

        Controller.PlayAmbient("wind", 1f);
        // Halfway through the crossfade, "menu" is expected near 0.4 on its way down from 0.8 and
        // "wind" near 0.3 on its way up to 0.6.
        Host.RunSeconds(0.5);
        Assert.InRange(menu.Player.Volume, 0.3f, 0.5f);
        Assert.InRange(wind.Player.Volume, 0.2f, 0.4f);
        Host.RunSeconds(0.6);
        Assert.False(menu.Player.IsInUse);
        Assert.Equal(0.6f, wind.Player.Volume, 3);
        Assert.Same(wind, Controller.LastAmbient);

        // Chosen again while it fades out, a track stays and comes back up.
        Controller.PlayAmbient("menu", 1f);
        // After 0.3 s of a 1 s fade "wind" has dropped from 0.6 to about 0.42 and its player is
        // still in use, so choosing it again has to turn the fade round.
        Host.RunSeconds(0.3);
        Controller.PlayAmbient("wind", 1f);
        Host.RunSeconds(0.5);
        Assert.True(wind.Player.IsInUse);
        Assert.InRange(wind.Player.Volume, 0.01f, 0.59f);
        Assert.Same(wind, Controller.LastAmbient);
        Host.RunSeconds(1.1);
        Assert.Equal(0.6f, wind.Player.Volume, 3);
        Assert.False(menu.Player.IsInUse);

        Logged.Clear();
        // "button" exists as a sound but not as an ambient, so each request is logged and the
        // current track carries on untouched.
        Controller.PlayAmbient("button");
        Controller.PlayAmbient("button");
        Controller.PlayAmbient("Wind");
        Assert.Equal(2, Logged.Count);
        Assert.Contains("'button' is not an ambient source", Logged[0]);
        Assert.Same(wind, Controller.LastAmbient);
        Assert.True(wind.Player.IsInUse);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void TheAudioSwitch_IsStoredAndObeyedAtOnce_AndAnAdsEndBringsBackThePlayersChoice(bool audioOn, float afterAd)
    {
        Build();
        Controller.IsAudioOn = audioOn;
        Assert.Equal(audioOn ? 1 : 0, Store.GetInt(SoundsController.IsAudioOnKey, -1));
        Assert.Equal(audioOn ? 1f : 0f, Engine.Audio.Listener.Volume);
        // Muted follows the player's choice here; during the ad below it is true whatever that
        // choice is.
        Assert.Equal(!audioOn, Controller.Muted);

        SoundsController.MuteForAd();
        Assert.Equal(0f, Engine.Audio.Listener.Volume);
        Assert.True(Controller.Muted);
        SoundsController.RestoreAfterAd();
        // Closing the ad restores the stored choice and not full volume: with the switch off the
        // listener stays at 0.
        Assert.Equal(afterAd, Engine.Audio.Listener.Volume);
        Assert.Equal(afterAd, Backend.MasterVolume);
    }

    [Fact]
    public void SwitchingSoundOnDuringAnAd_StaysSilentUntilTheAdCloses()
    {
        Store.SetInt(SoundsController.IsAudioOnKey, 0);
        Build();
        Assert.Equal(0f, Engine.Audio.Listener.Volume);
        SoundsController.MuteForAd();
        // The choice is taken over during the ad, but the ad's mute outranks it until
        // RestoreAfterAd.
        Controller.IsAudioOn = true;
        Assert.Equal(0f, Engine.Audio.Listener.Volume);
        // A second close (a failure reported after the close) changes nothing.
        SoundsController.RestoreAfterAd();
        Controller.IsAudioOn = false;
        SoundsController.RestoreAfterAd();
        Assert.Equal(0f, Engine.Audio.Listener.Volume);
        // Volume 1 here shows that the extra close left no mute behind.
        Controller.IsAudioOn = true;
        Assert.Equal(1f, Engine.Audio.Listener.Volume);
    }

    [Fact]
    public void LayeredAmbience_FadesEachLayerUpInItsOwnStateAndDownInTheOthers()
    {
        // Assigned inside the callback, which Build runs before it returns.
        StateAmbientSource layers = null!;
        Build(go =>
        {
            var l = Engine.CreateObject("Layers", go.Transform);
            layers = l.AddComponent<StateAmbientSource>();
            layers.setups.Add(new AmbientSourceSetup { state = AmbientSoundState.IDLE, clip = "Sounds/TrackRoll", fadeInDuration = 0.5f, fadeOutDuration = 1f, maxVolume = 0.5f });
            layers.setups.Add(new AmbientSourceSetup { state = AmbientSoundState.ACTION, clip = "Sounds/TrackRoll", fadeInDuration = 0.5f, fadeOutDuration = 1f, maxVolume = 0.9f, minVolume = 0.1f });
        });
        Host.RunSeconds(0.6);
        var idle = layers.setups[0].source!;
        var action = layers.setups[1].source!;
        // Silent in NONE, the IDLE layer has not started yet; the ACTION layer plays at its quietest.
        Assert.False(idle.IsInUse);
        // Outside its own state a layer rests at minVolume. The ACTION layer's 0.1 keeps its
        // player running, while the IDLE layer sets no minimum and needs no player yet.
        Assert.Equal(0.1f, action.Volume, 3);

        var heard = new List<AmbientSoundState>();
        Controller.OnAmbientStateChanged += heard.Add;
        Controller.SetAmbientState(AmbientSoundState.ACTION);
        Assert.Equal(AmbientSoundState.ACTION, Controller.CurrentAmbientSoundState);
        Host.RunSeconds(0.55);
        Assert.Equal(0.9f, action.Volume, 3);
        Controller.SetAmbientState(AmbientSoundState.IDLE);
        Host.RunSeconds(0.55);
        Assert.Equal(0.5f, idle.Volume, 3);
        // The ACTION layer falls from 0.9 to 0.1 over 1 s, so after 0.55 s it is near 0.9 - 0.8 *
        // 0.55 = 0.46. The next 0.5 s takes it past the end of the fade.
        Assert.InRange(action.Volume, 0.4f, 0.6f);
        Host.RunSeconds(0.5);
        Assert.Equal(0.1f, action.Volume, 3);
        Assert.True(action.IsInUse);
        Assert.Equal(new[] { AmbientSoundState.ACTION, AmbientSoundState.IDLE }, heard);
    }

    [Fact]
    public void ASoundWhoseFileIsMissing_IsReportedOnce_AndStaysSilent()
    {
        Build();
        var go = Engine.CreateObject("no_such_file", Controller.Transform);
        var missing = go.AddComponent<SoundSource>();
        Logged.Clear();
        missing.Play();
        // Clears the cool-down, so the second Play really tries the missing file again and the
        // single log line is not due to a dropped request.
        missing.lastTimePlayed = float.NegativeInfinity;
        missing.Play();
        Assert.Single(Logged, l => l.Contains("Sounds/no_such_file"));
        Assert.Empty(missing.Released);
    }

    [Fact]
    public void ManyOneShotsASecond_AllocateNothingOnceWarm()
    {
        Build();
        Controller.GetSource("coin")!.coolDown = 0f;
        // 200 a second at 60 frames a second: three or four a frame, each 0.1 s long, so about 20 overlap.
        int frame = 0;
        // Four, three and three coins make 10 in three frames, which is 200 a second at 60 frames.
        void Frame()
        {
            int n = frame++ % 3 == 0 ? 4 : 3;
            for (int i = 0; i < n; i++) Controller.Play("coin");
            Controller.PlayRandom("hit");
            Host.Step();
        }
        // Two seconds of warm-up let the pools grow to their working size, so the measured frames
        // only reuse players.
        for (int i = 0; i < 120; i++) Frame();
        Assert.Equal(0, SteadyState.AllocatedBytes(120, Frame));
        Assert.InRange(Playing("coin"), 15, 30);
    }
}
