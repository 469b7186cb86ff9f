/*
 * Drives a particle system in a headless scene, stepping simulated time and checking counts, state
 * and the meshes it hands to rendering. Setup builds the scene and lets each test configure the
 * component before a frame runs. Tests of motion and looks have no access to particles, so they
 * collect a frame and measure the billboard vertices. Count checks often allow a range, because
 * emission and death fall on whole frames.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The caller owns the returned scene and must dispose it, which is why the tests put it in a
    /// using variable.
    /// </summary>
    private static (RenderTestScene scene, ParticleSystem ps) Setup(Action<ParticleSystem> configure)
    {
        var s = new RenderTestScene();
        var go = s.Engine.CreateObject("fx");
        // Ten units along +Z is in view of the scene's camera, so the particles are not culled
        // when a test collects a frame.
        go.Transform.Position = new Vector3(0, 0, 10);
        var ps = go.AddComponent<ParticleSystem>();
        // A fixed seed keeps the random draws the same from run to run.
        ps.RandomSeed = 3;
        configure(ps);
        return (s, ps);
    }

    [Fact]
    public void RateOverTime_EmitsThatManyPerSecond_AndOldParticlesDie()
    {
        var (s, ps) = Setup(p => { p.RateOverTime = 30f; p.StartLifetime = 0.5f; });
        using var _ = s;
        s.Host.RunSeconds(0.4);
        // 30 per second for 0.4 s is 12; one may still be pending at the frame boundary.
        Assert.InRange(ps.ParticleCount, 11, 12);
        s.Host.RunSeconds(2);
        // 30 per second times 0.5 s of life settles at 15.
        Assert.InRange(ps.ParticleCount, 14, 16);   // steady state: rate × lifetime
    }

    [Fact]
    public void Bursts_FireAtTheirTime_ForEachCycle_AndAgainEachLoop()
    {
        var (s, ps) = Setup(p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.StartLifetime = 10f;
            // The two cycles fall at 0.5 s and 0.6 s of each one-second loop. The checks come at
            // 0.45, 0.55, 0.75 and 1.75 s, so they see 0, 10, 20 and, after 1.5 and 1.6 s, 40. The
            // ten-second lifetime keeps deaths out of the count.
            p.Bursts = [new ParticleBurst(0.5f, 10, Cycles: 2, Interval: 0.1f)];
        });
        using var _ = s;
        s.Host.RunSeconds(0.45);
        Assert.Equal(0, ps.ParticleCount);
        s.Host.RunSeconds(0.1);
        Assert.Equal(10, ps.ParticleCount);
        s.Host.RunSeconds(0.2);
        Assert.Equal(20, ps.ParticleCount);
        s.Host.RunSeconds(1.0);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void StopKeepsParticlesInFlight_ClearAndStopClearRemoveThem()
    {
        var (s, ps) = Setup(p => { p.RateOverTime = 50f; p.StartLifetime = 1f; });
        using var _ = s;
        s.Host.RunSeconds(0.5);
        int n = ps.ParticleCount;
        // Stopping only ends emission, so the system is alive until its last particle dies.
        ps.Stop();
        s.Host.Step();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.InRange(ps.ParticleCount, 1, n);
        // Longer than the one-second lifetime, so even the newest particle has expired.
        s.Host.RunSeconds(1.1);
        Assert.False(ps.IsAlive);
        // Emit works on a stopped system and adds its particles at once, without a step.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Deactivating_ClearsIt_AndReactivatingReplaysIt_WhenItPlaysOnAwake()
    {
        var (s, ps) = Setup(p => { p.RateOverTime = 20f; });
        using var _ = s;
        s.Host.RunSeconds(0.5);
        Assert.True(ps.IsPlaying && ps.ParticleCount > 0);
        ps.GameObject.SetActive(false);
        Assert.False(ps.IsAlive);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Reactivation starts from time zero; it does not resume at 0.5 s.
        Assert.Equal(0f, ps.Time);
        ps.PlayOnAwake = false;
        // Toggling Enabled restarts play only while PlayOnAwake is set.
        ps.Enabled = false;
        ps.Enabled = true;
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Emit_StopsAtMaxParticles()
    {
        var (s, ps) = Setup(p => { p.PlayOnAwake = false; p.MaxParticles = 8; });
        using var _ = s;
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
        // The setter clamps to the limit, so a huge request does not stick.
        ps.MaxParticles = 1_000_000;
        Assert.Equal(ParticleSystem.ParticleLimit, ps.MaxParticles);
    }

    [Fact]
    public void TimeScaleZero_FreezesIt_UnlessItRunsOnUnscaledTime()
    {
        var (s, ps) = Setup(p => { p.RateOverTime = 20f; });
        using var _ = s;
        s.Engine.Time.TimeScale = 0f;
        // The host still advances real time here, but scaled time stands still, so nothing is
        // emitted.
        s.Host.RunSeconds(1);
        Assert.Equal(0, ps.ParticleCount);
        ps.UseUnscaledTime = true;
        s.Host.RunSeconds(1);
        // Only the second run counts: 20 per second for 1 s. The frozen second is not made up
        // later.
        Assert.InRange(ps.ParticleCount, 19, 21);
    }

    [Fact]
    public void Gravity_AndTheConeShape_SteerTheParticles()
    {
        var (s, ps) = Setup(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 5f;
        });
        using var _ = s;
        ps.Emit(1);
        s.Host.RunSeconds(1);
        var view = s.Collect()[0];
        var mesh = view.Blended.Single().Mesh;
        float y = 0f;
        // The mean of the billboard's corners is the particle's centre.
        foreach (var v in mesh.Vertices) y += v.Y / mesh.VertexCount;
        Assert.InRange(y, -5.5f, -4.4f);   // ½ g t² after one second

        ps.Clear();
        ps.StartSpeed = 4f;
        ps.ShapeAngle = 0f;
        ps.ShapeRadius = 0f;
        ps.GravityModifier = 0f;
        // With zero angle and radius the cone becomes a single ray along the object's forward
        // axis, now +X. At speed 4 for 0.5 s the particle travels 2 units, from (0,0,10) to
        // (2,0,10).
        ps.Transform.LookAt(ps.Transform.Position + Vector3.UnitX);
        ps.Emit(1);
        s.Host.RunSeconds(0.5);
        var c = Vector3.Zero;
        // One particle is one quad, so a quarter of each of its four corners sums to the centre.
        foreach (var v in s.Collect()[0].Blended.Single().Mesh.Vertices) c += v / 4f;
        Assert.True(Vector3.Distance(new Vector3(2, 0, 10), c) < 0.2f, $"particle at {c}");
    }

    [Fact]
    public void ColourAndSizeOverLife_ShapeTheBillboards()
    {
        var (s, ps) = Setup(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.SizeOverLifetime = true;
            p.SizeOverLifetimeStart = 1f;
            p.SizeOverLifetimeEnd = 0f;
            p.ColorOverLifetime = true;
            p.StartColor = Color.Red;
        });
        using var _ = s;
        ps.Emit(1);
        // Half of the one-second lifetime: size has gone from 2 to 1 and alpha from 1 to 0.5,
        // while red is untouched. Comparing to one decimal absorbs the frame rounding.
        s.Host.RunSeconds(0.5);
        var mesh = s.Collect()[0].Blended.Single().Mesh;
        Assert.Equal(1f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 1);   // half of size 2
        Assert.Equal(0.5f, mesh.Colors[0].A, 1);
        Assert.Equal(1f, mesh.Colors[0].R);
    }
}
