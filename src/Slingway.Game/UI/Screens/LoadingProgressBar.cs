using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Screens;

/// <summary>
/// The loading page's bar: the fill runs towards the reported progress on unscaled time (quickly, but never in a
/// jump) and never goes back while the page stays up. The fill is stretched between the track's left edge and the
/// shown fraction of its width.
/// </summary>
public sealed class LoadingProgressBar : Component
{
    /// <summary>Share of the remaining distance covered per second.</summary>
    public float catchUpRate = 9f;

    /// <summary>Least speed, in fractions per second, so the last bit of the bar fills too.</summary>
    public float minSpeed = 1f;

    public RectTransform? fill;

    private float target;
    private float shown = -1f;

    public float Target => target;

    /// <summary>The fraction drawn now.</summary>
    public float Shown { get; private set; }

    public void SetTarget(float fraction)
    {
        if (float.IsNaN(fraction)) return;
        target = Math.Max(target, Math.Clamp(fraction, 0f, 1f));
    }

    public void ResetTo(float fraction)
    {
        target = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        Shown = target;
        Apply();
    }

    protected override void Update()
    {
        if (Shown >= target)
        {
            Apply();
            return;
        }
        float dt = (float)Engine.Time.UnscaledDeltaTime;
        float step = MathF.Max((target - Shown) * MathF.Min(catchUpRate * dt, 1f), minSpeed * dt);
        Shown = MathF.Min(target, Shown + step);
        Apply();
    }

    private void Apply()
    {
        if (fill is null || shown == Shown) return;
        shown = Shown;
        fill.AnchorMax = new Vector2(Shown, 1f);
        var graphic = fill.GameObject.GetComponent<Graphic>();
        if (graphic is not null) graphic.Enabled = Shown > 0.005f;
    }
}
