using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>Shows how far <see cref="target"/> has come from <see cref="start"/> to <see cref="end"/> as the fill of
/// <see cref="img"/>: 1 − distance(target, end) / distance(start, end), kept within 0 and 1.</summary>
/// <remarks>
/// With start and end at one place there is no way to go: the bar reads full when the target is there and empty
/// otherwise (logged once), instead of the division by zero's NaN.
/// </remarks>
public sealed class FillProgress : Component
{
    private const float SamePlace = 1e-5f;

    public Image? img;
    public Transform? start;
    public Transform? end;
    public Transform? target;

    private bool warned;

    protected override void Update()
    {
        if (img is null || start is null || end is null || target is null) return;
        img.FillAmount = Progress(start.Position, end.Position, target.Position);
    }

    private float Progress(Vector3 from, Vector3 to, Vector3 at)
    {
        float total = Vector3.Distance(from, to);
        float left = Vector3.Distance(at, to);
        if (!(total > SamePlace))
        {
            if (!warned) EngineLog.Warning($"FillProgress on '{Name}': start and end are at one place; the bar shows only whether the target is there.");
            warned = true;
            return left <= SamePlace ? 1f : 0f;
        }
        return Math.Clamp(1f - left / total, 0f, 1f);
    }
}
