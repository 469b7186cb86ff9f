/*
 * Simulates a pool of particles on the CPU and rebuilds them as camera-facing quads for each view.
 * Step ages and moves the live particles, then Emitting works out how many are due from time,
 * distance and bursts, and Spawn fills the next free slots. Collect only reads the pool and writes
 * a mesh, so several views can draw the same state. Live particles fill the slots from 0 up to
 * alive, and the pool is at least maxParticles long; both must hold for spawning and removal to
 * work. Play resets the clock, carries and burst counts that Emitting relies on.
 */
using System.Numerics;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Camera-facing particles: emitted at <see cref="RateOverTime"/> per second, <see cref="RateOverDistance"/> per unit
/// the emitter moves and in <see cref="Bursts"/>, each living <see cref="StartLifetime"/> seconds with a start speed,
/// size and colour, optional colour and size change over its life, and gravity. Steps on scaled time after LateUpdate
/// (or unscaled with <see cref="UseUnscaledTime"/>). Particles live in a fixed pool of <see cref="MaxParticles"/>;
/// nothing is allocated while it runs.
/// </summary>
public sealed class ParticleSystem : Renderer, ISimulated
{
    /// <summary>
    /// At four vertices and six indices per particle, a full system writes 64,000 vertices and
    /// 96,000 indices per view.
    /// </summary>
    public const int ParticleLimit = 16000;

    private struct Particle
    {
        /// <summary>
        /// Position and velocity are in world or emitter space, as SimulationSpace stood at birth.
        /// Changing that setting does not convert particles already in flight.
        /// </summary>
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private readonly ViewMeshes meshes = new("Particles");
    private Particle[] pool = new Particle[1000];
    /// <summary>
    /// Times each burst has fired in the current loop, matched to Bursts by list index.
    /// </summary>
    private int[] burstFired = [];
    private int alive;
    private int maxParticles = 1000;
    /// <summary>
    /// Fractions of a particle still owed. At 10 per second and 60 steps per second, each step adds
    /// about 0.17, so a particle appears roughly every sixth step.
    /// </summary>
    private float emitCarry, distanceCarry;
    private Vector3 lastEmitterPosition;
    private bool emitterPositionKnown;
    private uint random = 0x9E3779B9u;
    private bool seeded;

    // ---- main -------------------------------------------------------------------------------------------------
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public float GravityModifier { get; set; }
    public bool UseUnscaledTime { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; }

    /// <summary>0 picks a seed from the object; any other value gives the same particles every run.</summary>
    public uint RandomSeed { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = Math.Clamp(value, 0, ParticleLimit);
            if (v != value) EngineLog.Warning($"ParticleSystem on '{Name}': {value} particles is outside 0..{ParticleLimit}; using {v}.");
            maxParticles = v;
            // The pool grows but never shrinks, so lowering the limit only cuts off the live
            // particles past it.
            if (pool.Length < v) Array.Resize(ref pool, v);
            if (alive > v) alive = v;
        }
    }

    // ---- emission ---------------------------------------------------------------------------------------------
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public float RateOverDistance { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = [];

    // ---- shape -------------------------------------------------------------------------------------------------
    public ParticleShape Shape { get; set; }
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 1f;

    // ---- over lifetime (multipliers from birth to death; a gradient or curve, when set, wins over start/end) --------
    public bool ColorOverLifetime { get; set; }
    public Gradient? ColorOverLifetimeGradient { get; set; }
    public AnimationCurve? SizeOverLifetimeCurve { get; set; }
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White.WithAlpha(0f);
    public bool SizeOverLifetime { get; set; }
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; }

    // ---- state -------------------------------------------------------------------------------------------------
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting => IsPlaying && !IsPaused;
    public bool IsAlive => IsPlaying || alive > 0;
    public int ParticleCount => alive;

    /// <summary>Seconds into the current loop.</summary>
    public float Time { get; private set; }

    public void Play()
    {
        // Resuming keeps the clock, carries and burst counts. If the system was paused with only
        // leftover particles, this unfreezes them without starting emission.
        if (IsPaused) { IsPaused = false; return; }
        if (IsPlaying) return;
        IsPlaying = true;
        Time = 0f;
        emitCarry = distanceCarry = 0f;
        // Forgets the old position so that movement made while stopped does not count towards
        // distance emission.
        emitterPositionKnown = false;
        ResetBursts();
    }

    /// <summary>Stops emitting; particles in flight live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        // Clearing the pause as well lets the remaining particles age and die, since Step does
        // nothing while paused.
        IsPlaying = false;
        IsPaused = false;
        if (clear) Clear();
    }

    /// <summary>Freezes emission and the particles in flight until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (IsPlaying || alive > 0) IsPaused = true;
    }

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // The random state must be set before the first Spawn, and Emit can run before any Step
        // has done so.
        EnsureSeed();
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && alive < maxParticles; i++) Spawn(toWorld, rotation);
    }

    /// <summary>Advances the system by <paramref name="seconds"/> at once, as if that much time had passed.</summary>
    public void Simulate(float seconds)
    {
        // Splits the time into steps of at most 1/60 s, so motion and emission are spread out
        // rather than done in one jump: 0.02 s runs as 0.0167 and then 0.0033.
        const float step = 1f / 60f;
        while (seconds > 0f)
        {
            float dt = MathF.Min(step, seconds);
            Step(dt);
            seconds -= dt;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (pool.Length < maxParticles) Array.Resize(ref pool, maxParticles);
    }

    private bool hasStarted;

    // Playing waits for Start so data files can turn PlayOnAwake off first; after that every re-enable replays.
    protected override void Start()
    {
        hasStarted = true;
        // The alive test keeps particles emitted by hand before Start from triggering playback.
        if (PlayOnAwake && !IsPlaying && alive == 0) Play();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (hasStarted && PlayOnAwake) Play();
    }

    /// <summary>A disabled system stops and loses its particles.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Stop(clear: true);
    }

    void ISimulated.Simulate(float deltaTime, float unscaledDeltaTime) => Step(UseUnscaledTime ? unscaledDeltaTime : deltaTime);

    private void Step(float dt)
    {
        if (IsPaused || dt <= 0f) return;
        EnsureSeed();
        var gravity = Engine.Rendering.ParticleGravity * (GravityModifier * dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Removal moves the last live particle into this slot, so order is not kept. The
                // index stays put because the moved particle has not been stepped yet: with 5
                // alive and slot 2 expiring, slot 4 moves to 2 and is handled next.
                pool[i] = pool[--alive];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
        // Emission comes after the ageing loop, so new particles keep age 0 and their birth
        // position until the next step.
        if (IsPlaying) Emitting(dt);
    }

    private void Emitting(float dt)
    {
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        // The floor keeps the division in the loop wrap below away from zero.
        float duration = MathF.Max(Duration, 0.01f);
        Time += dt;

        if (EmissionEnabled)
        {
            emitCarry += MathF.Max(RateOverTime, 0f) * dt;
            var here = Transform.Position;
            if (emitterPositionKnown && RateOverDistance > 0f) distanceCarry += Vector3.Distance(here, lastEmitterPosition) * RateOverDistance;
            lastEmitterPosition = here;
            emitterPositionKnown = true;
            // Each carry is truncated separately, so 0.6 from time and 0.6 from distance give no
            // particle yet.
            int n = (int)emitCarry + (int)distanceCarry;
            // Whole particles are taken off even when the pool is full, so those that did not fit
            // are not made up later.
            emitCarry -= (int)emitCarry;
            distanceCarry -= (int)distanceCarry;
            for (int i = 0; i < n && alive < maxParticles; i++) Spawn(toWorld, rotation);
            // Capped at the duration so that a burst timed past the end of the loop does not fire.
            FireBursts(MathF.Min(Time, duration), toWorld, rotation);
        }

        if (Time >= duration)
        {
            if (Looping)
            {
                // Keeps the remainder, so 5.02 with a duration of 5 becomes 0.02. Bursts are then
                // reset and checked again at once, so one at time 0 fires in the step that wraps.
                Time -= duration * MathF.Floor(Time / duration);
                ResetBursts();
                if (EmissionEnabled) FireBursts(Time, toWorld, rotation);
            }
            else
            {
                Time = duration;
                IsPlaying = false;
            }
        }
    }

    private void FireBursts(float upTo, in Matrix4x4 toWorld, Quaternion rotation)
    {
        if (Bursts.Count == 0) return;
        if (burstFired.Length < Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            // Shot k is due at Time + k * Interval: time 1, interval 0.5 and 3 cycles fire at 1,
            // 1.5 and 2. The minimum interval makes the loop end even with unlimited cycles, and a
            // long step fires every shot it passed.
            while (burstFired[b] < cycles && burst.Time + burstFired[b] * MathF.Max(burst.Interval, 1e-3f) <= upTo)
            {
                burstFired[b]++;
                for (int i = 0; i < burst.Count && alive < maxParticles; i++) Spawn(toWorld, rotation);
            }
        }
    }

    private void ResetBursts()
    {
        if (burstFired.Length < Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        Array.Clear(burstFired);
    }

    /// <summary>
    /// Callers must check alive against maxParticles first; the slot is taken here without a test.
    /// </summary>
    private void Spawn(in Matrix4x4 toWorld, Quaternion rotation)
    {
        Vector3 local, dir;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomDirection();
            // The cube root spreads births evenly through the volume: a draw of 0.5 lands at 0.79
            // of the radius, inside which lies half the sphere.
            local = dir * (ShapeRadius * MathF.Cbrt(Next01()));
        }
        else
        {
            // The square root does the same for area, so a draw of 0.25 gives half the radius.
            float a = Next01() * MathF.Tau, r = MathF.Sqrt(Next01());
            var disc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            local = disc * ShapeRadius;
            // Tilt grows with distance from the centre. At 25 degrees the rim leaves at 25,
            // halfway out at about 13, and the centre straight along +Z. The clamp stops short of
            // 90, where the tangent blows up.
            float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * (MathF.PI / 180f));
            dir = Vector3.Normalize(Vector3.UnitZ + disc * spread);
        }
        ref var p = ref pool[alive++];
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        p.Position = world ? Vector3.Transform(local, toWorld) : local;
        // Only the rotation is applied to the direction, so the emitter's scale moves birth points
        // but does not change speed.
        p.Velocity = (world ? Vector3.Transform(dir, rotation) : dir) * StartSpeed.Pick(Next01());
        p.Age = 0f;
        // Collect divides age by lifetime, so a lifetime of zero would give NaN for a newborn
        // particle.
        p.Lifetime = MathF.Max(StartLifetime.Pick(Next01()), 1e-3f);
        p.Size = MathF.Max(StartSize.Pick(Next01()), 0f);
        p.Color = StartColor;
    }

    private Vector3 RandomDirection()
    {
        // Drawing z evenly over -1..1 and then an angle around it covers the sphere evenly,
        // without crowding at the poles.
        float z = Next01() * 2f - 1f, a = Next01() * MathF.Tau, s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void EnsureSeed()
    {
        // Seeding happens once, so setting RandomSeed after the first step or Emit has no effect,
        // and replaying continues the sequence.
        if (seeded) return;
        seeded = true;
        random = RandomSeed != 0 ? RandomSeed : (uint)GameObject.Id * 2654435761u + 1u;
        // The xorshift in Next01 would return zero forever from a zero state.
        if (random == 0) random = 1;
    }

    private float Next01()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        // Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and
        // always below 1.
        return (random >> 8) * (1f / 16777216f);
    }

    internal override Material FallbackMaterial => RenderingSystem.DefaultUnlitMaterial;

    internal override void Collect(RenderCollector collector, int viewIndex)
    {
        if (alive == 0) return;
        var mesh = meshes.Get(viewIndex);
        // Must come before the spans are taken, because growing the buffers replaces the arrays
        // they point into.
        mesh.BeginWrite(alive * 4, alive * 6);
        var pos = mesh.WritableVertices;
        var nrm = mesh.WritableNormals;
        var uvs = mesh.WritableUvs;
        var col = mesh.WritableColors;
        var idx = mesh.WritableIndices;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var right = collector.CameraRight;
        var up = collector.CameraUp;
        var facing = -collector.CameraForward;
        // Starts inverted so that the first particle sets both corners. The early return above
        // guarantees there is one.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < alive; i++)
        {
            ref readonly var p = ref pool[i];
            // Stays below 1, because Step removes a particle once its age reaches its lifetime.
            float t = p.Age / p.Lifetime;
            float size = p.Size * (SizeOverLifetime ? SizeOverLifetimeCurve?.Evaluate(t) ?? Mathf.Lerp(SizeOverLifetimeStart, SizeOverLifetimeEnd, t) : 1f);
            var color = ColorOverLifetime ? p.Color * (ColorOverLifetimeGradient?.Evaluate(t) ?? Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t)) : p.Color;
            // Only the centre goes through the emitter's matrix; the quad is built from camera
            // axes, so emitter scale does not change particle size.
            var c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            int v = i * 4;
            pos[v] = c - r - u; pos[v + 1] = c + r - u; pos[v + 2] = c + r + u; pos[v + 3] = c - r + u;
            uvs[v] = new Vector2(0f, 1f); uvs[v + 1] = new Vector2(1f, 1f); uvs[v + 2] = new Vector2(1f, 0f); uvs[v + 3] = new Vector2(0f, 0f);
            nrm[v] = nrm[v + 1] = nrm[v + 2] = nrm[v + 3] = facing;
            col[v] = col[v + 1] = col[v + 2] = col[v + 3] = color;
            // Wound to face the camera: (bl, tr, br) and (bl, tl, tr).
            int k = i * 6;
            idx[k] = v; idx[k + 1] = v + 2; idx[k + 2] = v + 1;
            idx[k + 3] = v; idx[k + 4] = v + 3; idx[k + 5] = v + 2;
            // Half the diagonal of a square is about 0.7071 of its side, so 0.71 encloses the quad
            // whichever way the camera turns it.
            var ext = new Vector3(size * 0.71f);
            min = Vector3.Min(min, c - ext);
            max = Vector3.Max(max, c + ext);
        }
        // Publishes the counts and bounds and raises the mesh version. Without it the new data
        // would keep the old counts.
        mesh.EndWrite(alive * 4, alive * 6, true, true, true, Bounds.FromMinMax(min, max));
        collector.AddWorld(mesh, DrawMaterial);
    }
}
