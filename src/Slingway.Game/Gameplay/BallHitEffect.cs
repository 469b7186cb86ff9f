/*
 * Emits one dust particle at a landing point, sized by the hit's power; the component puts itself
 * in the registry on Awake, so callers reach it through Current.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay;

/// <summary>The dust puff where the car lands hard (one per scene).</summary>
public sealed class BallHitEffect : Component
{
    public ParticleSystem? particles;
    public AnimationCurve sizeCurve = AnimationCurve.Linear(0, 0.3f, 20, 2f);

    public static BallHitEffect? Current => Registry.Get<BallHitEffect>() is { IsDestroyed: false } e ? e : null;

    protected override void Awake() => Registry.Set(this);
    protected override void OnDestroy() => Registry.Remove(this);

    public void Play(Vector3 position, Vector3 normal, float power)
    {
        // The assigned system wins over one on the same object; with neither, the call does
        // nothing.
        var p = particles ?? GetComponent<ParticleSystem>();
        if (p is null) return;
        p.Transform.Position = position;
        p.Transform.Rotation = VectorMath.LookRotation(normal);
        // The default curve runs from 0.3 at power 0 to 2 at power 20, so power 10 gives 1.15.
        p.StartSize = sizeCurve.Evaluate(power);
        p.Emit(1);
    }
}
