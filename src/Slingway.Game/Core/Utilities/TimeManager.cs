using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// The gameplay time scale (slow motion) for the animators beneath this object: each runs at its authored speed
/// times <see cref="GameplayTimeScale"/>, so they advance by frame time × the scale. The engine's own time scale
/// is left alone, so physics and the interface keep their pace.
/// </summary>
public sealed class TimeManager : Component
{
    private readonly List<Animator> animators = new();
    private readonly List<float> authoredSpeeds = new();

    /// <summary>The scale content writes (slow motion); 1 is normal speed. Non-finite or negative values read as 0.</summary>
    public static float GameplayTimeScale
    {
        get => Scale.Value;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                EngineLog.Warning($"TimeManager: gameplay time scale {value} is not a non-negative number; using 0.");
                value = 0f;
            }
            Scale.Value = value;
        }
    }

    /// <summary>The animators this manager drives, found beneath it when it was created.</summary>
    public IReadOnlyList<Animator> Animators => animators;

    private static TimeScaleHolder Scale => Registry.GetOrCreate(() => new TimeScaleHolder());

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var animator in animators)
            authoredSpeeds.Add(animator.Speed);
    }

    // Animators advance after components' Update, so the speed set here applies to this frame.
    protected override void Update()
    {
        var scale = Scale.Value;
        for (var i = 0; i < animators.Count; i++)
        {
            var animator = animators[i];
            if (!animator.IsDestroyed)
                animator.Speed = authoredSpeeds[i] * scale;
        }
    }

    protected override void OnDestroy()
    {
        // Leave the animators at their own pace when the manager goes.
        for (var i = 0; i < animators.Count; i++)
            if (!animators[i].IsDestroyed)
                animators[i].Speed = authoredSpeeds[i];
    }

    private sealed class TimeScaleHolder
    {
        public float Value = 1f;
    }
}
