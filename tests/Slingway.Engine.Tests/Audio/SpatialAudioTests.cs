/*
 * Checks how distance and direction become gain and pan, first through AudioSpatial.Hear alone and
 * then in the stereo output of OfflineMixer. The mixer tests play a constant level, let Listen
 * render and step the host in turn, and read each ear's gain from the averages that Levels
 * returns. Moves of the camera or the source are taken up when the host steps, after that frame's
 * block has been mixed. Tests therefore listen for one throwaway frame before measuring a move.
 */
using System.Numerics;
using Slingway.Engine.Audio;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Audio;

public sealed class SpatialAudioTests : IDisposable
{
    const int Rate = 48000;
    const double Frame = 0.01;   // 480 samples a frame: renders line up with frames exactly
    readonly HeadlessHost host = new(frameDelta: Frame);
    readonly OfflineMixer mixer = new(Rate);
    readonly AudioSystem audio;
    // A steady level makes every gain readable straight off the mix.
    readonly AudioClip level = AudioClip.FromSamples("level", Enumerable.Repeat(0.5f, Rate).ToArray(), 1, Rate);

    public SpatialAudioTests() => audio = host.Engine.AddSystem(new AudioSystem(mixer));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Logarithmic gain is minimum / distance: 1 / 4 = 0.25, and 2 / 4 = 0.5 with a minimum of 2.
    /// Linear gain falls from the minimum to the maximum of 500: (500 - 250.5) / (500 - 1) = 0.5.
    /// Inside the minimum the pan shrinks with distance, so 0.5 of 1 pans by 0.5. Blend mixes with
    /// the flat result: half way between 1 and 0.25 is 0.625.
    /// </summary>
    public static TheoryData<float, float, AudioRolloff, float, float, float> Placements => new()
    {
        // blend, x (to the right), rolloff, min distance, gain, pan
        { 0f, 50f, AudioRolloff.Logarithmic, 1f, 1f, 0f },      // flat: where it is does not matter
        { 1f, 0.5f, AudioRolloff.Logarithmic, 1f, 1f, 0.5f },   // inside the minimum: full volume, narrower
        { 1f, 4f, AudioRolloff.Logarithmic, 1f, 0.25f, 1f },
        { 1f, -4f, AudioRolloff.Logarithmic, 2f, 0.5f, -1f },
        { 1f, 1000f, AudioRolloff.Logarithmic, 1f, 1f / 500f, 1f },   // held at the maximum distance's level
        { 1f, 250.5f, AudioRolloff.Linear, 1f, 0.5f, 1f },
        { 1f, 900f, AudioRolloff.Linear, 1f, 0f, 1f },
        { 0.5f, 4f, AudioRolloff.Logarithmic, 1f, 0.625f, 0.5f },     // half way between flat and placed
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Hear_AttenuatesByDistanceAndPansBySide(float blend, float x, AudioRolloff rolloff, float min, float gain, float pan)
    {
        var spatial = new AudioSpatial(blend, min, 500f, rolloff);
        // The listener sits at the origin with its right along X, so the sign of x alone decides
        // the side.
        var heard = spatial.Hear(new Vector3(x, 0, 0), Vector3.Zero, Vector3.UnitX);
        Assert.Equal(gain, heard.Gain, 4);
        Assert.Equal(pan, heard.Pan, 4);
    }

    [Fact]
    public void Hear_ToleratesHostileSettings()
    {
        // NaN, a negative minimum, an undefined rolloff and infinity must still give finite
        // numbers, because a single NaN gain would spread into the whole mix. What those numbers
        // are is left open.
        var hostile = new AudioSpatial(float.NaN, -3f, float.NaN, (AudioRolloff)99, float.PositiveInfinity);
        var (g, p) = hostile.Hear(new Vector3(float.NaN, 0, 0), Vector3.Zero, Vector3.Zero);
        Assert.True(float.IsFinite(g) && float.IsFinite(p));
        // At zero distance there is no direction to normalise, so the expected answer is full gain
        // in the middle.
        var onTop = new AudioSpatial(1f).Hear(Vector3.Zero, Vector3.Zero, Vector3.UnitX);
        Assert.Equal((1f, 0f), onTop);
    }

    [Fact]
    public void A3DSource_IsHeardFromTheListenersCamera_AndFollowedAsEitherMoves()
    {
        var camera = host.Engine.CreateObject("camera");
        audio.Listener.Target = camera.Transform;
        var source = Speaker(new Vector3(4, 0, 0), blend: 1f);
        source.Play();

        var (l, r) = Levels(Listen(0.05));
        Assert.Equal(0f, l, 3);
        Assert.Equal(0.5f * 0.25f, r, 3);   // four minimum distances away, all in the right ear

        // The listener turns round: the same source is now on its left.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Listen(Frame);   // the frame in which the camera's turn is taken up
        (l, r) = Levels(Listen(0.05));
        Assert.Equal(0.125f, l, 3);
        Assert.Equal(0f, r, 3);

        // The source comes close: louder, and inside the minimum distance no longer at one side.
        source.Transform.Position = new Vector3(0, 0, 0.001f);
        Listen(Frame);
        (l, r) = Levels(Listen(0.05));
        Assert.Equal(0.5f, l, 2);
        Assert.Equal(0.5f, r, 2);

        // The camera goes away: the listener stays where it last was and the voice keeps its place.
        host.Engine.Destroy(camera);
        Listen(Frame);
        Assert.Null(audio.Listener.Target);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void WithoutATarget_TheListenerIsAtTheMainCamera_UnlessToldToStayPut()
    {
        var eye = host.Engine.CreateObject("eye");
        eye.Tag = Slingway.Engine.Rendering.Camera.MainCameraTag;
        eye.AddComponent<Slingway.Engine.Rendering.Camera>();
        eye.Transform.Position = new Vector3(10, 2, -3);
        eye.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The main camera is picked up during a step, so the listener's position is only
        // meaningful after one.
        host.Step();
        Assert.Equal(new Vector3(10, 2, -3), audio.Listener.Position);
        // Compared as a distance because a rotated axis carries rounding error in each component.
        Assert.Equal(0f, Vector3.Distance(Vector3.Transform(Vector3.UnitX, eye.Transform.Rotation), audio.Listener.Right), 4);

        audio.Listener.FollowsMainCamera = false;
        eye.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new Vector3(10, 2, -3), audio.Listener.Position);
    }

    [Fact]
    public void AFlatSource_IsHeardTheSame_WhereverTheListenerIs_WithItsOwnPan()
    {
        var source = Speaker(new Vector3(300, 0, 0), blend: 0f);
        source.PanStereo = -0.5f;
        source.Play();
        audio.Listener.Position = new Vector3(-500, 40, 2);
        Listen(Frame);
        var (l, r) = Levels(Listen(0.05));
        // Panning lowers the far side and leaves the near one: left stays at 0.5, right becomes
        // 0.5 * (1 - 0.5) = 0.25.
        Assert.Equal(0.5f, l, 3);
        Assert.Equal(0.25f, r, 3);

        // Turned 3D while playing, it is placed at once.
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloff.Linear;
        // No throwaway frame follows these settings, so they must reach the playing voice
        // directly. The source is over 800 units away, far beyond the maximum of 10, so linear
        // rolloff gives silence in both ears.
        source.MaxDistance = 10f;
        (l, r) = Levels(Listen(0.05));
        Assert.Equal(0f, l, 3);
        Assert.Equal(0f, r, 3);
    }

    [Fact]
    public void MovingSourcesAndListener_CostNothingPerFrame()
    {
        var camera = host.Engine.CreateObject("camera");
        audio.Listener.Target = camera.Transform;
        var sources = Enumerable.Range(0, 8).Select(i => Speaker(new Vector3(i, 0, 3), blend: 1f)).ToArray();
        foreach (var s in sources) { s.Loop = true; s.Play(); }
        var buffer = new float[480 * 2];
        float t = 0;
        // Inside this test the local function hides the Frame constant. Turning the camera and
        // moving the sources each time forces gain and pan to be worked out again, so the
        // measurement doesn't cover an idle path.
        void Frame()
        {
            t += 0.01f;
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
            foreach (var s in sources) s.Transform.Position = new Vector3(MathF.Sin(t) * 20, 0, 3);
            mixer.Render(buffer);
            host.Step();
        }
        // Fifty unmeasured rounds let buffers and first-use work settle before the count.
        for (int i = 0; i < 50; i++) Frame();
        Assert.Equal(0, SteadyState.AllocatedBytes(100, Frame));
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }

    AudioSource Speaker(Vector3 at, float blend)
    {
        var go = host.Engine.CreateObject("speaker");
        go.Transform.Position = at;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = level;
        // The clip lasts 1 s, and looping keeps the level steady however long a test listens.
        source.Loop = true;
        source.SpatialBlend = blend;
        return source;
    }

    /// <summary>
    /// 480 frames of two channels make one host frame of 0.01 s, so the mixer and the host advance
    /// together.
    /// </summary>
    float[] Listen(double seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        var all = new float[frames * 480 * 2];
        for (int f = 0; f < frames; f++)
        {
            mixer.Render(all.AsSpan(f * 960, 960));
            host.Step();
        }
        return all;
    }

    /// <summary>
    /// Averages the signed samples of each side, which equals the gain times 0.5 only because the
    /// clip is a constant positive level. An ordinary wave would average out near 0. A change part
    /// way through the buffer would blur the result, and an empty buffer gives NaN.
    /// </summary>
    static (float Left, float Right) Levels(float[] stereo)
    {
        double l = 0, r = 0;
        for (int i = 0; i < stereo.Length; i += 2) { l += stereo[i]; r += stereo[i + 1]; }
        int n = stereo.Length / 2;
        return ((float)(l / n), (float)(r / n));
    }
}
