/*
 * Plays sounds through a real RaylibAudioBackend and judges them by the samples in the device's
 * final mix. OutputMeter hooks a native callback into that mix; the callback adds up energy on the
 * audio thread while the test thread resets and reads the totals under one lock. A measurement
 * therefore runs in a fixed order: attach, reset, play, wait for the mix to catch up, read. The
 * meter's totals are static, so only one measurement can be under way at a time. Tests that count
 * warnings also swap the process-wide EngineLog.Sink and put it back in a finally block.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Raylib.Audio;
using static Raylib_cs.Raylib;

namespace Slingway.Engine.Raylib.Tests.Audio;

/// <summary>
/// Every shipped sound through the real audio path, onto the device (ALSA's null device under the test script),
/// with what the device is sent measured on its way out: each one is heard, none warns, and the pan goes to the
/// ear it names.
/// </summary>
[Collection(RaylibAudioCollection.Name)]
public sealed unsafe class ShippedSoundsOnDeviceTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SoundDeviceFact]
    public void EveryShippedSound_IsSentToTheDevice_WithoutAWarning()
    {
        var warnings = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) lock (warnings) warnings.Add(message); };
        try
        {
            using var backend = new RaylibAudioBackend();
            Assert.True(backend.IsAvailable);
            using var host = new HeadlessHost(frameDelta: 0.02);
            host.Engine.AddSystem(new AudioSystem(backend));
            var folder = Path.Combine(host.Engine.Resources.ContentRoot, "Sounds");
            var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToArray();
            // Without a minimum count, an empty folder would let the loop below pass with nothing
            // checked.
            Assert.True(names.Length >= 20, $"{names.Length} sounds in {folder}");

            using var meter = OutputMeter.Attach();
            foreach (var name in names)
            {
                var clip = host.Engine.Resources.Load<AudioClip>("Sounds/" + name);
                Assert.NotNull(clip);
                // Each sound is measured from zero, so a loud one cannot cover for a silent one
                // after it.
                meter.Reset();
                int voice = backend.StartVoice(clip, 1f, 1f);
                Assert.True(voice >= 0, name);
                WaitUntil(() => !backend.IsVoicePlaying(voice), $"'{name}' to be played");
                backend.StopVoice(voice);
                var (left, right, peak) = meter.Read();
                // A mean square of 1e-3 is an amplitude of about 0.03. Both ears must pass it,
                // since the voice is started without any pan.
                Assert.True(left > 1e-3 && right > 1e-3, $"'{name}' reached the device at {left:0.0000} / {right:0.0000} (mean square)");
                // A peak of 1 is full scale for float samples, so a sound that reaches it has no
                // headroom left.
                Assert.True(peak < 1f, $"'{name}' reached the device at a peak of {peak:0.000}");
            }

            // A looping bed through the engine: started over by the audio system frame after frame, quietly.
            var source = host.Engine.CreateObject("bed").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = host.Engine.Resources.Load<AudioClip>("Sounds/ambient_idle");
            source.Loop = true;
            source.Play();
            host.RunSeconds(20);
            Assert.True(source.IsPlaying);
            source.Stop();
            Assert.Empty(warnings);
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    [SoundDeviceFact]
    public void APannedVoice_IsSentToTheEarItNames()
    {
        using var backend = new RaylibAudioBackend();
        var steady = AudioClip.FromSamples("steady", Enumerable.Repeat(0.5f, 10 * 48000).ToArray(), 1, 48000);
        // Declared after the backend, so it is disposed first: the callback is detached while the
        // audio device is still open.
        using var meter = OutputMeter.Attach();
        foreach (var (pan, louder) in new[] { (1f, "right"), (-1f, "left") })
        {
            // Slowed right down, the voice is still playing once its pan is set, and only then is it measured.
            int voice = backend.StartVoice(steady, 1f, 0.01f);
            backend.SetVoicePan(voice, pan);
            // The voice starts unpanned, and blocks mixed before SetVoicePan may still arrive. The
            // first 20 ms let them pass, the reset drops what they added, and the next 50 ms are
            // the measurement proper.
            Thread.Sleep(20);
            meter.Reset();
            Thread.Sleep(50);
            var (left, right, _) = meter.Read();
            // Asserted after the reading, which shows that the voice lasted through the whole
            // measuring window.
            Assert.True(backend.IsVoicePlaying(voice));
            backend.StopVoice(voice);
            double near = louder == "right" ? right : left, far = louder == "right" ? left : right;
            // The limits are on mean squares, not amplitudes: if the near ear reads 0.25, the far
            // one must stay under 0.0125, which is about 22% of the near amplitude.
            Assert.True(near > 0.01 && far < near * 0.05, $"pan {pan}: left {left:0.0000}, right {right:0.0000}");
        }
    }

    [SoundDeviceFact]
    public void ALoopingVoice_IsRepeatedByTheDevice_AndFinishesItsRoundWhenLetGo()
    {
        using var backend = new RaylibAudioBackend();
        var warnings = new List<string>();
        var previous = EngineLog.Sink;
        EngineLog.Sink = (level, message) => { if (level >= EngineLogLevel.Warning) lock (warnings) warnings.Add(message); };
        try
        {
            // A short loop, so the device goes round it many times in a few frames.
            var tone = SoundSynth.Render("loop", new SoundRecipe
            {
                SampleRate = 48000, Loop = true, Length = 0.05f,
                Parts = { new SoundPart { Frequency = 440, Duration = 0.05f, Volume = 0.5f } },
            });
            using var meter = OutputMeter.Attach();
            int voice = backend.StartVoice(tone, 1f, 1f);
            Assert.True(backend.SetVoiceLoop(voice, true));
            Assert.True(backend.IsVoiceStreaming(voice));
            var deadline = DateTime.UtcNow + Patience;
            // One round is 0.05 s at 48000 Hz, about 2400 frames, so the target is about 24000.
            // The meter leaves out frames that are zero in both channels, so the count can lag
            // slightly behind what was played.
            while (meter.Frames < tone.SampleFrames * 10)
            {
                Assert.True(DateTime.UtcNow < deadline, $"only {meter.Frames} frames reached the device");
                // Update is called on every pass, as a game would once a frame, so the backend can
                // tend the looping voice while the test waits.
                backend.Update();
                Thread.Sleep(2);
            }
            Assert.True(backend.IsVoicePlaying(voice));

            // Ending the loop is not a stop: the voice may play on to the end of its round, so the
            // test waits for it to fall silent by itself.
            Assert.True(backend.SetVoiceLoop(voice, false));
            deadline = DateTime.UtcNow + Patience;
            while (backend.IsVoicePlaying(voice))
            {
                Assert.True(DateTime.UtcNow < deadline, "the let-go loop to end");
                backend.Update();
                Thread.Sleep(2);
            }
            backend.StopVoice(voice);
            // Its stream is used again by the next loop of the clip.
            int again = backend.StartVoice(tone, 1f, 1f);
            Assert.True(backend.SetVoiceLoop(again, true));
            backend.StopVoice(again);
            Assert.Empty(warnings);
        }
        finally
        {
            EngineLog.Sink = previous;
        }
    }

    /// <summary>
    /// Polls until the condition holds and fails after Patience, so a stuck device ends the test
    /// instead of hanging it.
    /// </summary>
    static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited {Patience.TotalSeconds} s for {what}");
            Thread.Sleep(2);
        }
        Thread.Sleep(20);   // the last period on its way through the mix
    }

    /// <summary>Taps the device's final mix (stereo floats) on the audio thread: mean squares of the frames that
    /// carried sound, and the peak.</summary>
    sealed class OutputMeter : IDisposable
    {
        /// <summary>
        /// Shared by the audio thread, which writes in Tap, and the test thread, which resets and
        /// reads. The fields are static because an unmanaged callback has no instance to reach them
        /// through.
        /// </summary>
        static readonly Lock Gate = new();
        static double sumLeft, sumRight;
        static long frames;
        static float peak;

        public static OutputMeter Attach()
        {
            AttachAudioMixedProcessor(&Tap);
            return new OutputMeter();
        }

        public void Reset()
        {
            // All four are cleared under one lock, so Tap cannot add a block between them and
            // leave sums that do not match the frame count.
            lock (Gate) { sumLeft = sumRight = 0; frames = 0; peak = 0; }
        }

        public long Frames
        {
            get { lock (Gate) return frames; }
        }

        public (double Left, double Right, float Peak) Read()
        {
            // With no sounding frame yet the means are given as 0, which avoids a 0 / 0 that would
            // yield NaN.
            lock (Gate) return frames == 0 ? (0, 0, peak) : (sumLeft / frames, sumRight / frames, peak);
        }

        public void Dispose() => DetachAudioMixedProcessor(&Tap);

        /// <summary>
        /// Called from native code, so it must be static, use the C calling convention and let no
        /// exception escape. It keeps the lock for one block at a time.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void Tap(void* buffer, uint count)
        {
            // count is in frames, and a frame is a left and a right float: 3 frames make 6 floats,
            // with frame 2 at indexes 4 and 5.
            var s = new ReadOnlySpan<float>(buffer, (int)count * 2);
            lock (Gate)
            {
                for (int i = 0; i < count; i++)
                {
                    float l = s[2 * i], r = s[2 * i + 1];
                    // Silent frames are left out so that gaps around a sound do not dilute its
                    // mean: 100 silent frames and 100 at 0.5 give 0.25, not 0.125.
                    if (l == 0 && r == 0) continue;
                    sumLeft += l * l;
                    sumRight += r * r;
                    frames++;
                    peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
                }
            }
        }
    }
}
