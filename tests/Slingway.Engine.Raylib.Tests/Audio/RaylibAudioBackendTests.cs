using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Raylib.Audio;

namespace Slingway.Engine.Raylib.Tests.Audio;

/// <summary>
/// Plays through raylib for real. The test script points ALSA at its null device, which takes samples as
/// fast as they come (20 s of sound drain in about 15 ms), so voices that must stay audible for a check are
/// played at the lowest pitch; elsewhere, without a device, the backend must fall back to silence.
/// </summary>
[Collection(RaylibAudioCollection.Name)]
public sealed class RaylibAudioBackendTests
{
    const float Slow = 0.01f;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    static readonly AudioClip Long = AudioClip.FromSamples("long", new float[20 * 22050], 1, 22050);

    [SoundDeviceFact(present: false)]
    public void WithoutADevice_OneWarningAtMost_ThenEveryCallIsASilentNoOp()
    {
        var warnings = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) lock (warnings) warnings.Add(message); };
        try
        {
            using var backend = new RaylibAudioBackend();
            Assert.False(backend.IsAvailable);
            Assert.Equal(-1, backend.StartVoice(Long, 1f, 1f));
            backend.SetMasterVolume(0.5f);
            using (var again = new RaylibAudioBackend()) Assert.False(again.IsAvailable);
            Assert.True(warnings.Count(w => w.StartsWith("Audio: no sound output device", StringComparison.Ordinal)) <= 1);
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    [SoundDeviceFact]
    public void GeneratedClips_PlayOverlapPauseAndEnd_OnTheDevice()
    {
        var warnings = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) lock (warnings) warnings.Add(message); };
        try
        {
            using var backend = new RaylibAudioBackend();
            Assert.True(backend.IsAvailable);

            int a = backend.StartVoice(Long, 0.5f, Slow);
            int b = backend.StartVoice(Long, 0.5f, Slow);   // the same clip overlapping itself
            Assert.NotEqual(a, b);
            Assert.True(backend.IsVoicePlaying(a) && backend.IsVoicePlaying(b));

            backend.PauseVoice(a);
            Assert.False(backend.IsVoicePlaying(a));
            Assert.True(backend.IsVoicePlaying(b));
            Thread.Sleep(50);
            backend.ResumeVoice(a);
            Assert.True(backend.IsVoicePlaying(a));

            backend.StopVoice(b);
            Assert.False(backend.IsVoicePlaying(b));
            Assert.True(backend.IsVoicePlaying(a));

            // Speeding up lets the device drain the rest by itself.
            backend.SetVoicePitch(a, 3f);
            WaitUntil(() => !backend.IsVoicePlaying(a), "the voice to end");
            backend.StopVoice(a);

            // A generated beep and a stopped alias's reuse.
            var beep = SoundSynth.Tone("beep", 660, 0.3f);
            int c = backend.StartVoice(beep, 1f, 1f);
            Assert.True(c >= 0);
            WaitUntil(() => !backend.IsVoicePlaying(c), "the beep to end");
            backend.StopVoice(c);
            int d = backend.StartVoice(Long, 1f, Slow);
            Assert.True(backend.IsVoicePlaying(d));
            backend.StopVoice(d);
            Assert.False(backend.IsVoicePlaying(d));

            // Encoded data goes through the device's own decoder.
            var wav = WavCodec.Encode(beep);
            var encoded = AudioClip.FromEncoded("encoded", wav, ".wav", beep.SampleFrames, 1, beep.Frequency);
            int e = backend.StartVoice(encoded, 1f, Slow);
            Assert.True(backend.IsVoicePlaying(e));
            backend.StopVoice(e);

            backend.Release(Long);
            Assert.Empty(warnings);

            // Data the decoder cannot read stays silent, with one warning for the clip.
            var garbage = AudioClip.FromEncoded("garbage", [1, 2, 3, 4, 5, 6, 7, 8], ".ogg", 100, 1, 22050);
            Assert.Equal(-1, backend.StartVoice(garbage, 1f, 1f));
            Assert.Equal(-1, backend.StartVoice(garbage, 1f, 1f));
            Assert.Single(warnings, w => w.Contains("'garbage'", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    [SoundDeviceFact]
    public void AudioSource_DrivesTheDeviceThroughTheEngine()
    {
        using var backend = new RaylibAudioBackend();
        Assert.True(backend.IsAvailable);
        using var host = new HeadlessHost(frameDelta: 0.05);
        var audio = host.Engine.AddSystem(new AudioSystem(backend));
        var source = host.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = host.Engine.Resources.Load<AudioClip>("Sounds/button");
        Assert.NotNull(source.Clip);

        source.Play();               // a shipped sound at normal pitch: the device takes it whole
        WaitUntil(() => !backend.IsVoicePlaying(0), "the button sound to be played");
        host.RunUntil(() => !source.IsPlaying, maxSeconds: 2, "the clip to end");

        source.Clip = Long;
        source.Pitch = Slow;
        source.Play();
        int voice = 0;               // the first free slot again
        Assert.True(backend.IsVoicePlaying(voice));
        audio.Listener.Paused = true;
        Assert.False(backend.IsVoicePlaying(voice));
        audio.Listener.Paused = false;
        Assert.True(backend.IsVoicePlaying(voice));
        source.Stop();
        Assert.False(backend.IsVoicePlaying(voice));
    }

    static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited {Patience.TotalSeconds} s for {what}");
            Thread.Sleep(5);
        }
    }
}
