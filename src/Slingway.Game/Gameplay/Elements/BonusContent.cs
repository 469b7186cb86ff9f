using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// Lays a run of bonus strips between its first and last child (two markers along local z): multipliers
/// 1 + gap, 1 + 2·gap, … up to <see cref="maxBonus"/>, coloured along <see cref="gradient"/>, each dropped onto the road.
/// </summary>
public sealed class BonusContent : Component
{
    public const string StripTemplate = "Prefabs/BonusTrigger";

    public float maxBonus = 3f;
    public float gap = 0.1f;
    public Gradient gradient = new();

    private readonly List<BonusMultiplierTrigger> strips = new();

    public IReadOnlyList<BonusMultiplierTrigger> Strips => strips;

    protected override void Awake() => GenerateTriggers();

    /// <summary>
    /// How many strips a run from 1 to <paramref name="maxBonus"/> in steps of <paramref name="gap"/> makes: one for
    /// every step begun, so the strips always fill the span exactly (none when there is no bonus or no step).
    /// </summary>
    public static int StripCount(float maxBonus, float gap)
    {
        if (!(gap > 0f) || !float.IsFinite(gap) || !float.IsFinite(maxBonus)) return 0;
        float b = (maxBonus - 1f) / gap;
        if (b <= 0f) return 0;
        // A hair of tolerance so 20.000002 steps are 20, not 21.
        return (int)MathF.Ceiling(b - 1e-4f);
    }

    /// <summary>The multiplier of strip <paramref name="index"/>: 1 + (index + 1)·gap, never above the maximum.</summary>
    public static float StripMultiplier(int index, float maxBonus, float gap) =>
        MathF.Min(MathF.Round(1f + (index + 1) * gap, 4), maxBonus);

    public void GenerateTriggers()
    {
        if (strips.Count > 0 || Transform.ChildCount < 2) return;
        if (!(gap > 0f))
        {
            EngineLog.Warning($"BonusContent '{Name}': gap {gap} must be positive; no strips");
            return;
        }
        float a = Transform.GetChild(0).LocalPosition.Z;
        float end = Transform.GetChild(Transform.ChildCount - 1).LocalPosition.Z;
        int count = StripCount(maxBonus, gap);
        if (count == 0) return;
        float width = (end - a) / count;
        float b = (maxBonus - 1f) / gap;
        var physics = Engine.Physics;
        int pathLayer = LayerConfig.Instance.pathLayer;
        for (int e = 0; e < count; e++)
        {
            var go = Engine.Instantiate(StripTemplate, Transform);
            var strip = go?.GetComponent<BonusMultiplierTrigger>();
            if (strip is null)
            {
                EngineLog.Error($"BonusContent '{Name}': '{StripTemplate}' has no BonusMultiplierTrigger");
                if (go is not null) Engine.DestroyImmediate(go);
                return;
            }
            go!.Transform.LocalPosition = new Vector3(0f, 0f, a);
            go.Transform.LocalRotation = Quaternion.Identity;
            var origin = go.Transform.Position + Vector3.UnitY * 5f;
            if (physics.Raycast(origin, -Vector3.UnitY, out var hit, 10f, pathLayer, QueryTriggerInteraction.Ignore))
                go.Transform.Position = hit.Point;
            strip.Setup(StripMultiplier(e, maxBonus, gap), width, gradient.Evaluate(e / b));
            strips.Add(strip);
            a += width;
        }
        // Strips made after the level gathered its elements join it now (it skips those it already has).
        LevelBase.Instance?.AddElement(strips);
    }
}
