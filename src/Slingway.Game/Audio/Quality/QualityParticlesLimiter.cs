using Slingway.Engine;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Audio.Quality;

/// <summary>Particle limits of one quality level, or the limits a system had before the limiter took it over.</summary>
public sealed class ParticlesSettings
{
    public string name = "";
    public int maxParticles;
    public float rateOverTime;
    public float rateOverDistance;
}

/// <summary>
/// Limits particle systems by the quality level: its own system, or (unless <see cref="dontChangeChilds"/>) every system
/// below it, inactive ones included. For a level within <see cref="particlesSettings"/> every managed system takes that
/// entry's maximum count and emission rates, emitting only with a maximum above 0; past the end each system gets back
/// what it had when the limiter was made. Without any particle system the limiter removes itself.
/// </summary>
public sealed class QualityParticlesLimiter : QualityLevelListener
{
    public bool dontChangeChilds;

    public ParticlesSettings[] particlesSettings = [new() { name = "LOW" }, new() { name = "ULTRA" }];

    /// <summary>The managed systems; found at creation.</summary>
    public List<ParticleSystem> particles = [];

    /// <summary>One entry per managed system, recorded at creation.</summary>
    public List<ParticlesSettings> defaultSettings = [];

    protected override void Awake()
    {
        particles.Clear();
        if (dontChangeChilds)
        {
            if (GetComponent<ParticleSystem>() is { } own) particles.Add(own);
        }
        else
        {
            GameObject.GetComponentsInChildren(particles, includeInactive: true);
        }
        if (particles.Count == 0)
        {
            Destroy();
            return;
        }
        // Our particle systems simulate whether or not a camera sees them, so there is no culling to turn off.
        defaultSettings.Clear();
        foreach (var p in particles)
            defaultSettings.Add(new ParticlesSettings { name = p.Name, maxParticles = p.MaxParticles, rateOverTime = p.RateOverTime, rateOverDistance = p.RateOverDistance });

        Listen();
    }

    protected override void ApplyLevel(int level)
    {
        bool own = level >= 0 && level < particlesSettings.Length;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (p.IsDestroyed) continue;
            var s = own ? particlesSettings[level] : defaultSettings[i];
            p.MaxParticles = s.maxParticles;
            p.EmissionEnabled = s.maxParticles > 0;
            p.RateOverTime = s.rateOverTime;
            p.RateOverDistance = s.rateOverDistance;
        }
    }
}
