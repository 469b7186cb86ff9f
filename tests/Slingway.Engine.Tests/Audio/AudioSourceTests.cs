/*
 * Checks playback, voice bookkeeping and logging of AudioSource and AudioSystem against a backend
 * that makes no sound. Tests build a source with NewSource, move time on with host.Step or
 * RunFrames, then compare the source's own state with the voices, counters and master volume the
 * backend shows. FramesUntilSilent turns the length of a sound into a frame count. The host,
 * backend, system and log are shared by the members of one instance, and xUnit creates a new
 * instance for each test case, so voices, counts and warnings start afresh.
 */
using Slingway.Engine.Audio;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 1/8 s frames and a clip of exactly 0.5 s keep the arithmetic exact.
    readonly HeadlessHost host = new(frameDelta: 0.125);
    readonly SilentAudioBackend backend = new();
    readonly AudioSystem audio;
    readonly AudioClip halfSecond = AudioClip.FromSamples("half", new float[11025], 1, 22050);
    readonly LogCapture log = new();

    public AudioSourceTests()
    {
        // The limit of 8 is relied on by VoicesRunOut_FurtherSoundsAreDroppedWithOneWarning, both
        // in its counts and in the warning text it looks for. Change them together.
        audio = host.Engine.AddSystem(new AudioSystem(backend, maxVoices: 8));
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A null clip here means halfSecond, so a test that wants a source without a clip has to clear
    /// Clip afterwards.
    /// </summary>
    AudioSource NewSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = host.Engine.CreateObject("speaker");
        // The object is inactive while the component is set up, because PlayOnAwake acts on
        // enabling. Were it active, the source would be enabled before its flag and clip were in
        // place.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip ?? halfSecond;
        go.SetActive(true);
        return source;
    }

    /// <summary>
    /// Steps first and looks afterwards, so the result counts the frame in which the sound ended,
    /// and a source that is already silent gives 1. Still playing after max frames gives -1, which
    /// matches no expected count and so fails the test instead of hanging it.
    /// </summary>
    int FramesUntilSilent(AudioSource source, int max = 100)
    {
        for (int f = 1; f <= max; f++)
        {
            host.Step();
            if (!source.IsPlaying) return f;
        }
        return -1;
    }

    /// <summary>
    /// Expected frames are 0.5 s / pitch / 0.125 s, rounded up to a whole frame. Pitch 1.5 lasts
    /// 0.333 s, or 2.67 frames, so the source is first seen silent after the third.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 4)]
    [InlineData(2.0f, 2)]
    [InlineData(0.5f, 8)]
    [InlineData(1.5f, 3)]
    public void SilentPlayback_EndsWhenTheClipWouldHaveEnded_ScaledByPitch(float pitch, int frames)
    {
        var source = NewSource();
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, backend.ActiveVoiceCount);
        // Single also fails if Play started more than one voice.
        Assert.Equal(pitch, backend.Voices.Values.Single().Pitch);

        Assert.Equal(frames, FramesUntilSilent(source));
        Assert.Equal(0, backend.ActiveVoiceCount);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PitchChangedWhilePlaying_ChangesTheRemainingLength()
    {
        var source = NewSource();
        source.Play();
        host.Step();                 // 0.125 s in
        source.Pitch = 0.25f;        // the remaining 0.375 s now take 1.5 s: 12 frames
        Assert.Equal(12, FramesUntilSilent(source));
    }

    /// <summary>
    /// With a time scale of 0, scaled time would leave Time at 0. Two frames of 0.125 s must still
    /// give 0.25 s.
    /// </summary>
    [Fact]
    public void TimeAdvancesOnUnscaledTime()
    {
        host.Engine.Time.TimeScale = 0f;
        var source = NewSource();
        source.Play();
        host.Step();
        host.Step();
        Assert.Equal(0.25f, source.Time);
    }

    [Fact]
    public void Loop_KeepsPlayingAndWraps_UntilLoopIsTurnedOff()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        host.RunFrames(10);          // 1.25 s: third pass, 0.25 s in
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time);
        Assert.Equal(3, backend.StartCount);   // the device restarts the clip on each pass

        source.Loop = false;         // the current pass plays out
        // The pass is 0.25 s in when looping is turned off, so 0.25 s, or two frames, is left.
        Assert.Equal(2, FramesUntilSilent(source));
    }

    [Fact]
    public void OneShots_Overlap_AndPlayLeavesThemAlone()
    {
        var source = NewSource();
        source.Volume = 0.8f;
        source.PlayOneShot(halfSecond, 0.5f);
        host.Step();
        source.PlayOneShot(halfSecond);
        host.Step();
        source.Play();
        Assert.Equal(3, backend.ActiveVoiceCount);
        // Voices sorted by key are expected in the order they were started. The first is the
        // source volume times the one-shot's own scale, 0.8 * 0.5 = 0.4; the other two carry the
        // source volume alone.
        Assert.Equal([0.4f, 0.8f, 0.8f], backend.Voices.OrderBy(v => v.Key).Select(v => v.Value.Volume));

        source.Play();               // restarts the main clip only
        Assert.Equal(3, backend.ActiveVoiceCount);

        // Counting from the first one-shot, two frames have passed. The one-shots end at frames 4
        // and 5, and the main clip, started at frame 2, would end at frame 6, so one voice goes at
        // each check and the main clip is the one left.
        host.RunFrames(2);           // the first one-shot ends after four frames
        Assert.Equal(2, backend.ActiveVoiceCount);
        host.RunFrames(1);
        Assert.Equal(1, backend.ActiveVoiceCount);
        Assert.True(source.IsPlaying);

        // Unlike Play, Stop has to end whatever the source has sounding, one-shots included.
        source.Stop();
        Assert.Equal(0, backend.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShot_KeepsTheSourcePlayingAfterTheMainClipEnds()
    {
        // One second, or eight frames, against four for the main clip. After five frames only the
        // one-shot can keep IsPlaying true, and three frames are left of it.
        var longClip = AudioClip.FromSamples("long", new float[22050], 1, 22050);
        var source = NewSource();
        source.Play();
        source.PlayOneShot(longClip);
        host.RunFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);   // the main clip is over
        Assert.Equal(8, FramesUntilSilent(source) + 5);
    }

    [Fact]
    public void PauseAndUnPause_HoldTheVoiceWhereItIs()
    {
        var source = NewSource();
        source.PlayOneShot(halfSecond);
        source.Play();
        host.Step();
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.All(backend.Voices.Values, v => Assert.True(v.Paused));

        // Twenty frames are 2.5 s, far longer than the clip, so a voice that went on counting
        // while paused would be gone by now.
        host.RunFrames(20);
        Assert.Equal(0.125f, source.Time);
        Assert.Equal(2, backend.ActiveVoiceCount);

        source.UnPause();
        Assert.All(backend.Voices.Values, v => Assert.False(v.Paused));
        // One frame of the four was used before the pause, which leaves three.
        Assert.Equal(3, FramesUntilSilent(source));
    }

    [Fact]
    public void Mute_SilencesWithoutStopping()
    {
        var source = NewSource();
        source.Volume = 0.7f;
        source.Play();
        source.Mute = true;
        // The voice's volume goes to 0 while the source keeps its own 0.7, which is why unmuting
        // can bring it back without Volume being set again.
        Assert.Equal(0f, backend.Voices.Values.Single().Volume);
        host.Step();
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Assert.Equal(0.7f, backend.Voices.Values.Single().Volume);
    }

    [Fact]
    public void Listener_VolumeIsTheMasterVolume_AndPauseHoldsEverything()
    {
        var source = NewSource();
        source.Play();
        audio.Listener.Volume = 0f;
        Assert.Equal(0f, backend.MasterVolume);
        // A voice at master volume 0 is still active but not audible, so AudibleVoiceCount is
        // checked here and not ActiveVoiceCount.
        Assert.Equal(0, backend.AudibleVoiceCount);
        audio.Listener.Volume = 1f;
        Assert.Equal(1, backend.AudibleVoiceCount);

        host.Step();
        audio.Listener.Paused = true;
        var later = NewSource();
        later.Play();                // starts held, like everything else
        host.RunFrames(10);
        Assert.Equal(0.125f, source.Time);
        Assert.Equal(0f, later.Time);
        Assert.Equal(0, backend.AudibleVoiceCount);
        Assert.True(source.IsPlaying);   // held by the listener, not paused by the source

        // A voice the source paused stays paused when the listener resumes.
        source.Pause();
        // Two separate holds are at work, the source's own pause and the listener's, and a voice
        // sounds only when neither applies. Releasing the listener frees later but not source.
        audio.Listener.Paused = false;
        // Both voices play the same clip, so Paused is what tells them apart. Single throws if
        // both or neither are held.
        Assert.True(backend.Voices.Values.Single(v => v.Clip == halfSecond && v.Paused).Paused);
        Assert.Equal(1, backend.AudibleVoiceCount);
        Assert.Equal(4, FramesUntilSilent(later));
        Assert.True(source.IsPaused);
    }

    [Fact]
    public void ApplicationPause_HoldsAudio()
    {
        var source = NewSource();
        source.Play();
        host.Engine.SetPaused(true);
        host.RunFrames(10);
        Assert.Equal(0f, source.Time);
        host.Engine.SetPaused(false);
        // All four frames remain, since no playing time passed during the ten paused ones.
        Assert.Equal(4, FramesUntilSilent(source));
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenEnabled_AndDisablingStops()
    {
        var source = NewSource(playOnAwake: true);
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, backend.ActiveVoiceCount);
        // Enabling again starts the clip again, so PlayOnAwake applies on each enabling seen here
        // and not just the first.
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);

        // Destroying the object while it plays must free its voice too, without a Stop from the
        // caller.
        host.Engine.DestroyImmediate(source.GameObject);
        Assert.Equal(0, backend.ActiveVoiceCount);
    }

    [Fact]
    public void BadRequests_AreLoggedAndIgnored()
    {
        var source = NewSource();
        source.Clip = null;
        source.Play();
        source.PlayOneShot(null);
        source.Enabled = false;
        // The clip is put back so that being disabled is the only reason left for the third
        // refusal. The three warnings come from Play without a clip, PlayOneShot(null) and Play
        // while disabled.
        source.Clip = halfSecond;
        source.Play();
        Assert.Equal(0, backend.StartCount);
        Assert.Equal(3, log.Warnings.Count(w => w.StartsWith("AudioSource on 'speaker'", StringComparison.Ordinal)));
    }

    [Fact]
    public void VoicesRunOut_FurtherSoundsAreDroppedWithOneWarning()
    {
        var source = NewSource();
        // Twelve requests for eight voices: 12 - 8 = 4 are dropped, yet the log gets one warning
        // for the lot.
        for (int i = 0; i < 12; i++) source.PlayOneShot(halfSecond);
        Assert.Equal(8, backend.ActiveVoiceCount);
        Assert.Equal(4, audio.DroppedCount);
        Assert.Single(log.Warnings, w => w.StartsWith("Audio: all 8 voices", StringComparison.Ordinal));

        host.RunFrames(4);           // all end; voices are free again
        source.PlayOneShot(halfSecond);
        Assert.Equal(1, backend.ActiveVoiceCount);
    }

    [Fact]
    public void StaleVoiceIds_DoNotReachNewVoices()
    {
        int first = audio.Start(halfSecond, 1f, 1f, loop: false);
        audio.Stop(first);
        int second = audio.Start(halfSecond, 1f, 1f, loop: false);
        // The first id is used again after its voice has ended. If ids were handed out anew for a
        // reused slot, these two calls would stop or silence the second sound.
        audio.Stop(first);
        audio.SetVolume(first, 0f);
        Assert.True(audio.IsActive(second));
        Assert.Equal(1f, backend.Voices.Values.Single().Volume);
    }

    [Fact]
    public void SteadyStateFrames_AllocateNothing()
    {
        var source = NewSource();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(halfSecond);
        // Ten frames, or 1.25 s, let the one-shot end and the loop wrap before counting, so
        // first-time allocations fall outside the measurement.
        host.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 200; f++)
        {
            // Calls the system directly, so the host's own frame work is not measured. The 200
            // steps add up to 2 s, enough for the loop to wrap several times, and the alternating
            // volume makes each assignment a real change.
            audio.Advance(0.01f);
            source.Volume = f % 2 == 0 ? 0.5f : 0.6f;
            _ = source.IsPlaying;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
