using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slingway.Engine;
using Slingway.Engine.Audio;

namespace Slingway.Bench.Audio;

/// <summary>
/// One 60 Hz frame of 32 looping voices mixed offline (800 stereo samples at 48 kHz): flat voices only mixed
/// (the baseline), against 3D voices whose sources and listener move, placed by the audio system and then mixed.
/// The ratio is what hearing from a place costs; a frame's mix against the frame's 16.7 ms says how far from
/// real time the mixer is. Allocations must read 0.
/// </summary>
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class AudioFrameBenchmarks
{
    private const int Voices = 32;
    private readonly float[] buffer = new float[800 * 2];
    private HeadlessHost flatHost = null!, spatialHost = null!;
    private OfflineMixer flatMixer = null!, spatialMixer = null!;
    private Transform[] movers = [];
    private Transform ears = null!;
    private float t;

    [GlobalSetup]
    public void Setup()
    {
        var clip = SoundSynth.Render("bed", new SoundRecipe
        {
            SampleRate = 22050, Loop = true, Length = 2f,
            Parts = { new SoundPart { Wave = Waveform.Noise, Duration = 2f, Volume = 0.1f, Filter = new SoundFilter { Cutoff = 500 } } },
        });
        (flatHost, flatMixer, _) = Scene(clip, spatial: false);
        (spatialHost, spatialMixer, movers) = Scene(clip, spatial: true);
        ears = spatialHost.Engine.CreateObject("ears").Transform;
        spatialHost.Engine.Audio.Listener.Target = ears;
        for (int i = 0; i < 60; i++) { Flat(); Spatial(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        flatHost.Dispose();
        spatialHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Flat() => flatMixer.Render(buffer);

    [Benchmark]
    public void Spatial()
    {
        t += 1f / 60f;
        ears.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
        for (int i = 0; i < movers.Length; i++) movers[i].Position = new Vector3(MathF.Sin(t + i) * 30f, 0f, i);
        spatialHost.Step();
        spatialMixer.Render(buffer);
    }

    private static (HeadlessHost, OfflineMixer, Transform[]) Scene(AudioClip clip, bool spatial)
    {
        var host = new HeadlessHost(frameDelta: 1.0 / 60.0);
        var mixer = new OfflineMixer(48000);
        host.Engine.AddSystem(new AudioSystem(mixer));
        var transforms = new Transform[Voices];
        for (int i = 0; i < Voices; i++)
        {
            var source = host.Engine.CreateObject("voice" + i).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            source.Loop = true;
            source.SpatialBlend = spatial ? 1f : 0f;
            source.Play();
            transforms[i] = source.Transform;
        }
        return (host, mixer, transforms);
    }
}
