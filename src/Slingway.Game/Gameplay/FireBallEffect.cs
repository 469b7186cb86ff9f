using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay;

/// <summary>
/// Flames on the flying car: they burn as strongly as the launch was hard and die down as the car slows, and the
/// effect turns to face where the car is going.
/// </summary>
public sealed class FireBallEffect : Component, ILevelElement
{
    public List<ParticleSystem> particles = new();
    public List<TrailRenderer> trails = new();
    /// <summary>Renderers whose "_TintColor" goes from black to white with the intensity.</summary>
    public List<Renderer> fireMaterials = new();
    public float lookSpeed = 5f;
    /// <summary>(launch drag fraction × current speed ÷ launch speed) → intensity 0..1.</summary>
    public AnimationCurve multiplierValue = AnimationCurve.Linear(0, 0, 1, 1);

    private PlayerBall? car;
    private float[] rateOverTime = [];
    private float[] rateOverDistance = [];
    private Color[] startColors = [];
    private float startPercent;
    private float launchSpeed;
    private bool running;

    public float Intensity { get; private set; }

    public void InitElement(LevelBase level)
    {
        car = GetComponentInParent<PlayerBall>() ?? PlayerBall.Current;
        int n = particles.Count;
        rateOverTime = new float[n];
        rateOverDistance = new float[n];
        startColors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            if (particles[i] is not { } p) continue;
            rateOverTime[i] = p.RateOverTime;
            rateOverDistance[i] = p.RateOverDistance;
            startColors[i] = p.StartColor;
        }
        StopEffects();
    }

    public void ResetElement() { }

    public void StartElement()
    {
        car ??= GetComponentInParent<PlayerBall>() ?? PlayerBall.Current;
        // The slingshot's drag fraction, as the launch handed it to the car.
        startPercent = car?.ReleasedPercentage ?? 1f;
        launchSpeed = car?.StartVelocity ?? 0f;
        foreach (var p in particles) p?.Play();
        foreach (var t in trails)
        {
            if (t is null) continue;
            t.Clear();
            t.Visible = true;
            t.Emitting = true;
        }
        running = true;
    }

    public void StopElement()
    {
        running = false;
        StopEffects();
    }

    public void UpdateTime(float time)
    {
        if (!running || car is null) return;
        var forward = car.Forward;
        if (forward != Vector3.Zero)
        {
            var target = VectorMath.LookRotation(forward);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, target, Mathf.Clamp01(time * lookSpeed)));
        }

        // A car launched at no speed has nothing to fade from.
        float ratio = launchSpeed > 0f ? startPercent * car.Body.Velocity.Length() / launchSpeed : 0f;
        float k = Mathf.Clamp01(multiplierValue.Evaluate(ratio));
        Intensity = k;
        for (int i = 0; i < particles.Count && i < startColors.Length; i++)
        {
            if (particles[i] is not { } p) continue;
            p.RateOverTime = rateOverTime[i] * k;
            p.RateOverDistance = rateOverDistance[i] * k;
            var c = startColors[i];
            p.StartColor = new Color(c.R, c.G, c.B, c.A * k);
        }
        var tint = Color.Lerp(Color.Black, Color.White, k);
        foreach (var r in fireMaterials)
            if (r is not null) r.Material.SetColor(Material.TintColorProperty, tint);
    }

    private void StopEffects()
    {
        foreach (var p in particles)
        {
            if (p is null) continue;
            p.Stop(clear: true);
        }
        foreach (var t in trails)
        {
            if (t is null) continue;
            t.Emitting = false;
            t.Clear();
            t.Visible = false;
        }
    }
}
