using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Core.Pools;

/// <summary>A pooled particle effect: shown at a point, it goes back to its pool once its particles are gone.</summary>
public sealed class ParticlePoolItem : SceneObjectPoolItem
{
    public ParticleSystem? mainParticle;

    private bool shown;

    protected override void Awake() => mainParticle ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);

    /// <summary>Moves the effect to <paramref name="position"/> and plays it.</summary>
    public void Show(Vector3 position)
    {
        Transform.Position = position;
        shown = true;
        mainParticle?.Play();
    }

    public override void OnGetFromPool() => shown = false;

    protected override void Update()
    {
        if (!shown || mainParticle is { IsAlive: true })
            return;
        shown = false;
        ReturnObjectToPool();
        Enabled = false;
    }
}
