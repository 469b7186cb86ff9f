/*
 * Checks the UI particle system: where particles start, how they age and die, how the pool and
 * bursts set their number, how they are drawn, and that flying particles allocate nothing. Each
 * test takes a seeded emitter from Emitter, drives it with Emit and Simulate or by running host
 * frames, and reads Particles or the recorded shapes. World y runs up from the bottom of the
 * window, so in a window 1280 high, world y is 1280 minus window y.
 */
using System.Numerics;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Engine.Tests.UI;

public class UiParticleSystemTests
{
    private static UiParticleSystem Emitter(UiTestScene scene, Vector2 position)
    {
        var rt = scene.Rect("coins", new Vector2(10, 10), position: position);
        var ps = rt.GameObject.AddComponent<UiParticleSystem>();
        // The fixed seed makes runs repeat, and the zero speed keeps particles where they start,
        // so tests can compare exact positions.
        ps.RandomSeed = 11;
        ps.StartSpeed = 0f;
        ps.StartSize = 20f;
        ps.StartLifetime = new ParticleRange(0.5f, 1f);
        return ps;
    }

    [Fact]
    public void EmittedParticles_StartAtTheEmitterInWorldSpace_AgeAndDie()
    {
        using var scene = new UiTestScene();
        var ps = Emitter(scene, new Vector2(100, -200));   // window (460, 840): world (460, 440)
        scene.Ui.UpdateLayout();
        Assert.Equal(30, ps.Emit(30));
        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(new Vector2(460, 440), p.Position);
            Assert.InRange(p.StartLifetime, 0.5f, 1f);
            Assert.Equal(0f, p.NormalizedAge);
        });

        ps.Simulate(0.75f);
        // Survivors have lifetimes between 0.75 and 1, so their age is at least 0.75 / 1; the
        // bound of 0.74 leaves room for rounding.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.74f, 1f));
        Assert.InRange(ps.ParticleCount, 1, 29);
        // 0.75 + 0.3 = 1.05 seconds is past the longest lifetime of 1, so no particle can be left.
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void ThePoolCapsEmission_AndBurstsFireOnPlay()
    {
        using var scene = new UiTestScene();
        var ps = Emitter(scene, Vector2.Zero);
        ps.MaxParticles = 8;
        Assert.Equal(8, ps.Emit(20));
        ps.Clear();
        ps.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.2f, 2)];
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Simulate(0.2f);
        // At 0.3 seconds the second burst has fired: 5 + 2 = 7. Lifetimes are at least 0.5, so
        // none has died, and 7 stays under the cap of 8.
        Assert.Equal(7, ps.ParticleCount);
    }

    [Fact]
    public void SteeredParticles_DrawWhereTheyWereMoved_SizedAndColouredOverLife()
    {
        using var scene = new UiTestScene();
        var ps = Emitter(scene, Vector2.Zero);
        ps.StartLifetime = 1f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        ps.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        scene.Ui.UpdateLayout();
        ps.Emit(1);
        // The write reaches the live particle, and with zero start speed it stays there through
        // the next step.
        ps.Particles[0].Position = new Vector2(100, 1180);   // window (100, 100)
        ps.Simulate(0.5f);
        var renderer = new RecordingUiRenderer();
        scene.Ui.UpdateLayout();
        scene.Ui.Draw(renderer);
        var quad = Assert.Single(renderer.Shapes);
        Assert.Equal(new UiRect(92.5f, 92.5f, 15, 15), quad.Bounds);   // 20 at birth, 10 at the end: 15 halfway
        // Alpha runs from 1 to 0 over life, so it is 0.5 halfway; it is carried by the vertices,
        // where each particle can have its own.
        Assert.Equal(0.5f, quad.FirstVertexColor.A, 2);
    }

    [Fact]
    public void RunsOnUnscaledTime_AndAllocatesNothingWhileFlying()
    {
        using var scene = new UiTestScene();
        var ps = Emitter(scene, Vector2.Zero);
        // Long enough that no particle dies while the frames run, so the measured frames keep all
        // 60 flying.
        ps.StartLifetime = 100f;
        ps.StartSpeed = 50f;
        ps.Gravity = new Vector2(0, -100);
        scene.Ui.UpdateLayout();
        ps.Emit(60);
        scene.Engine.Time.TimeScale = 0f;
        var renderer = new RecordingUiRenderer();
        scene.Host.RunFrames(3);
        var before = ps.Particles[0].Position;
        scene.Host.RunFrames(3);
        Assert.NotEqual(before, ps.Particles[0].Position);
        var silent = new NullUiRenderer();
        // Draws once before measuring, so that work done on a first draw with this renderer is not
        // counted.
        scene.Ui.Draw(silent);
        Assert.Equal(0, SteadyState.AllocatedBytes(30, () => { scene.Host.Step(); scene.Ui.Draw(silent); }));
    }

    /// <summary>
    /// Records nothing, so the bytes counted in the allocation check cannot come from the renderer.
    /// </summary>
    private sealed class NullUiRenderer : IUiRenderer
    {
        public void Begin(int windowWidth, int windowHeight) { }
        public void End() { }
        public void SetClip(UiRect? clip) { }
        public void SetProjection(Matrix4x4? planeToWindow) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices, in Matrix3x2 transform, Color tint) { }
        public void DrawGlyphs(Slingway.Engine.UI.Typography.IFont font, ReadOnlySpan<Slingway.Engine.UI.Typography.TextGlyph> glyphs, in Matrix3x2 transform, Color color) { }
    }
}
