using System.Numerics;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.UI;

/// <summary>
/// Particles drawn by a canvas, in its draw order: sprites (or flat squares) emitted from the object's pivot at
/// <see cref="RateOverTime"/> per second, in <see cref="Bursts"/> or by <see cref="Emit"/>, each with a lifetime, speed,
/// size, rotation and colour of its own, gravity, and colour and size over its life.
/// </summary>
/// <remarks>
/// Particles live in a fixed pool of <see cref="MaxParticles"/> and their geometry in buffers of that size, so a
/// running system allocates nothing. Code may read and steer every live particle through <see cref="Particles"/>
/// (a coin flying to a wallet, say). In <see cref="UiSimulationSpace.World"/> particles are kept in UI world space
/// (window pixels from the bottom-left, where <see cref="RectTransform.GetWorldCorners"/> answers), so they stay put
/// when the emitter moves and can be sent to any element's world position; in <see cref="UiSimulationSpace.Local"/>
/// they are in the emitter's own units and move with it. Lengths (speed, size, gravity, shape) are authored in the
/// emitter's local units either way. Steps in the frame's Update on unscaled time unless
/// <see cref="UseUnscaledTime"/> is off, since UI effects play on while the game is paused. Never a pointer target.
/// </remarks>
public sealed class UiParticleSystem : Graphic
{
    public const int ParticleLimit = 4096;

    private UiParticle[] pool = new UiParticle[100];
    private UiVertex[] vertices = new UiVertex[600];
    private int[] burstFired = [];
    private int alive;
    private int maxParticles = 100;
    private float emitCarry;
    private uint random = 0x2545F491u;
    private bool seeded;
    private bool hasStarted;
    private Sprite? sprite;
    private string? spritePath;
    private bool spritePathPending;

    // ---- main -------------------------------------------------------------------------------------------------
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public ParticleRange StartLifetime { get; set; } = 1f;
    public ParticleRange StartSpeed { get; set; } = 200f;
    public ParticleRange StartSize { get; set; } = 32f;
    public ParticleRange StartRotation { get; set; } = 0f;
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Acceleration in local units per second², y up (negative y falls).</summary>
    public Vector2 Gravity { get; set; }
    public bool UseUnscaledTime { get; set; } = true;
    public UiSimulationSpace SimulationSpace { get; set; } = UiSimulationSpace.World;

    /// <summary>0 picks a seed from the object; any other value gives the same particles every run.</summary>
    public uint RandomSeed { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = Math.Clamp(value, 0, ParticleLimit);
            if (v != value) EngineLog.Warning($"UiParticleSystem on '{Name}': {value} particles is outside 0..{ParticleLimit}; using {v}.");
            maxParticles = v;
            if (pool.Length < v)
            {
                Array.Resize(ref pool, v);
                vertices = new UiVertex[v * 6];
            }
            if (alive > v) alive = v;
        }
    }

    // ---- emission and shape -------------------------------------------------------------------------------------
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = [];
    /// <summary>Particles start anywhere in a disc of this radius around the pivot.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Direction of travel in degrees counter-clockwise from up.</summary>
    public float Direction { get; set; }
    /// <summary>Total width of the fan of directions in degrees; 360 sends particles every way.</summary>
    public float Spread { get; set; } = 360f;

    // ---- over lifetime -----------------------------------------------------------------------------------------
    /// <summary>Multiplies the start colour from birth (0) to death (1).</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size from birth (0) to death (1).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    // ---- looks -------------------------------------------------------------------------------------------------
    public Sprite? Sprite
    {
        get { ResolveResources(); return sprite; }
        set { spritePathPending = false; sprite = value; }
    }

    /// <summary>The sprite by resource path, as content names it; loaded on first use.</summary>
    public string? SpritePath { get => spritePath; set { if (Image.SamePath(spritePath, value, spritePathPending)) return; spritePath = value; spritePathPending = true; } }

    // ---- state -------------------------------------------------------------------------------------------------
    public bool IsPlaying { get; private set; }
    public bool IsAlive => IsPlaying || alive > 0;
    public int ParticleCount => alive;

    /// <summary>Seconds into the current loop.</summary>
    public float Time { get; private set; }

    /// <summary>The live particles, to read and change in place; valid until the next step or emit.</summary>
    public Span<UiParticle> Particles => pool.AsSpan(0, alive);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Time = 0f;
        emitCarry = 0f;
        if (burstFired.Length < Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        Array.Clear(burstFired);
    }

    /// <summary>Stops emitting; particles in flight live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => alive = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now, playing or not; returns how many the pool took.</summary>
    public int Emit(int count)
    {
        EnsureSeed();
        int before = alive;
        Placement(out var origin, out float scale, out float turn);
        for (int i = 0; i < count && alive < maxParticles; i++) Spawn(origin, scale, turn);
        return alive - before;
    }

    /// <summary>Advances the system by <paramref name="seconds"/> at once, as if that much time had passed.</summary>
    public void Simulate(float seconds)
    {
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
        RaycastTarget = false;
    }

    protected override void Start()
    {
        hasStarted = true;
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected override void OnEnable()
    {
        if (hasStarted && PlayOnAwake) Play();
    }

    /// <summary>A disabled system stops and loses its particles.</summary>
    protected override void OnDisable() => Stop(clear: true);

    protected override void Update() => Step(UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    protected override void ResolveResources()
    {
        if (!spritePathPending) return;
        spritePathPending = false;
        sprite = string.IsNullOrEmpty(spritePath) ? null : Engine.Resources.Load<Sprite>(spritePath);
    }

    private void Step(float dt)
    {
        if (!(dt > 0f)) return;
        EnsureSeed();
        Placement(out var origin, out float scale, out float turn);
        var gravity = Rotate(Gravity, turn) * (scale * dt);
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        if (!IsPlaying) return;

        Time += dt;
        float duration = MathF.Max(Duration, 0.01f);
        emitCarry += MathF.Max(RateOverTime, 0f) * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        for (int i = 0; i < n && alive < maxParticles; i++) Spawn(origin, scale, turn);
        FireBursts(MathF.Min(Time, duration), origin, scale, turn);
        if (Time < duration) return;
        if (Looping)
        {
            Time -= duration * MathF.Floor(Time / duration);
            Array.Clear(burstFired);
        }
        else
        {
            IsPlaying = false;
        }
    }

    private void FireBursts(float upTo, Vector2 origin, float scale, float turn)
    {
        if (Bursts.Count == 0) return;
        if (burstFired.Length < Bursts.Count) Array.Resize(ref burstFired, Bursts.Count);
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = burst.Cycles <= 0 ? int.MaxValue : burst.Cycles;
            while (burstFired[b] < cycles && burst.Time + burstFired[b] * MathF.Max(burst.Interval, 1e-3f) <= upTo)
            {
                burstFired[b]++;
                for (int i = 0; i < burst.Count && alive < maxParticles; i++) Spawn(origin, scale, turn);
            }
        }
    }

    /// <summary>Where particles start in the simulation space, how long a local unit is there, and how far the
    /// emitter is turned (degrees), so world-space particles leave in the direction the emitter points.</summary>
    private void Placement(out Vector2 origin, out float scale, out float turn)
    {
        if (SimulationSpace == UiSimulationSpace.Local)
        {
            origin = Vector2.Zero;
            scale = 1f;
            turn = 0f;
            return;
        }
        var m = Transform.LocalToWorldMatrix;
        origin = new Vector2(m.M41, m.M42);
        var x = new Vector2(m.M11, m.M12);
        scale = x.Length();
        turn = MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
        if (!float.IsFinite(scale) || scale <= 0f) scale = 1f;
    }

    private void Spawn(Vector2 origin, float scale, float turn)
    {
        float a = Next01() * MathF.Tau, r = MathF.Sqrt(Next01()) * MathF.Max(ShapeRadius, 0f);
        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        float spread = Math.Clamp(Spread, 0f, 360f);
        float heading = (Direction + turn + (Next01() - 0.5f) * spread) * (MathF.PI / 180f);
        // 0° is up, angles run counter-clockwise.
        var dir = new Vector2(-MathF.Sin(heading), MathF.Cos(heading));
        ref var p = ref pool[alive++];
        p.Position = origin + Rotate(offset, turn) * scale;
        p.Velocity = dir * (StartSpeed.Pick(Next01()) * scale);
        p.StartLifetime = MathF.Max(StartLifetime.Pick(Next01()), 1e-3f);
        p.RemainingLifetime = p.StartLifetime;
        p.Size = MathF.Max(StartSize.Pick(Next01()), 0f) * scale;
        p.Rotation = StartRotation.Pick(Next01());
        p.AngularVelocity = AngularVelocity.Pick(Next01());
        p.Color = StartColor;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float rad = degrees * (MathF.PI / 180f), c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void EnsureSeed()
    {
        if (seeded) return;
        seeded = true;
        random = RandomSeed != 0 ? RandomSeed : (uint)GameObject.Id * 2654435761u + 1u;
        if (random == 0) random = 1;
    }

    private float Next01()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    // The geometry changes every frame; it is written straight into the buffers when drawing.
    protected override void Rebuild(UiRect rect) { }

    protected internal override void Draw(IUiRenderer renderer, in Matrix3x2 toWindow, Color tint)
    {
        if (alive == 0) return;
        var s = Sprite;
        var uv = s?.Uv ?? new UiRect(0, 0, 1, 1);
        bool world = SimulationSpace == UiSimulationSpace.World;
        // World space is window pixels from the bottom-left; element space has y down, so one flip and a shift
        // reach the window, whatever the emitter's own transform.
        var transform = world ? Matrix3x2.CreateTranslation(0f, UiSystem.For(Engine).WindowHeight) : toWindow;
        int n = 0;
        for (int i = 0; i < alive; i++)
        {
            ref readonly var p = ref pool[i];
            float t = p.NormalizedAge;
            float size = p.Size * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            if (!(size > 0f)) continue;
            var c = ColorOverLifetime is { } g ? p.Color * g.Evaluate(t) : p.Color;
            if (c.A <= 0f) continue;
            float rad = p.Rotation * (MathF.PI / 180f);
            float h = size * 0.5f, cos = MathF.Cos(rad) * h, sin = MathF.Sin(rad) * h;
            var center = new Vector2(p.Position.X, -p.Position.Y);
            // Corners in element space (y down): a counter-clockwise turn in y-up space is clockwise here.
            var right = new Vector2(cos, -sin);
            var down = new Vector2(sin, cos);
            var tl = new UiVertex(center - right - down, new Vector2(uv.XMin, uv.YMin), c);
            var tr = new UiVertex(center + right - down, new Vector2(uv.XMax, uv.YMin), c);
            var br = new UiVertex(center + right + down, new Vector2(uv.XMax, uv.YMax), c);
            var bl = new UiVertex(center - right + down, new Vector2(uv.XMin, uv.YMax), c);
            vertices[n++] = tl; vertices[n++] = tr; vertices[n++] = br;
            vertices[n++] = tl; vertices[n++] = br; vertices[n++] = bl;
        }
        if (n > 0) renderer.DrawTriangles(s?.Texture, vertices.AsSpan(0, n), transform, tint);
    }

    /// <summary>Particles are never pointer targets.</summary>
    protected internal override bool HitTest(Vector2 elementPoint) => false;
}
