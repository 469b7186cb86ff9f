using System.Numerics;

namespace Slingway.Engine.UI;

/// <summary>Scales its canvas with the window so layouts authored at a reference resolution keep their proportions.</summary>
/// <remarks>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale is
/// (width / reference width)^(1 − match) × (height / reference height)^match: match 0 fits the width, 1 the height,
/// and values between blend the two in log space. <see cref="CanvasScreenMatchMode.Expand"/> and
/// <see cref="CanvasScreenMatchMode.Shrink"/> take the smaller or the larger of the two ratios instead, which is the
/// same formula with the match picked per window.
/// </remarks>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(720f, 1280f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public CanvasScreenMatchMode ScreenMatchMode { get; set; }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScale(float windowWidth, float windowHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || windowWidth <= 0f || windowHeight <= 0f) return 1f;
        float match = EffectiveMatch(windowWidth, windowHeight);
        float scale = MathF.Pow(windowWidth / reference.X, 1f - match) * MathF.Pow(windowHeight / reference.Y, match);
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>The width-or-height match in force for a window: the authored one, or the one the match mode picks.</summary>
    public float EffectiveMatch(float windowWidth, float windowHeight)
    {
        var reference = ReferenceResolution;
        if (ScreenMatchMode == CanvasScreenMatchMode.MatchWidthOrHeight || reference.X <= 0f || reference.Y <= 0f)
            return float.IsFinite(MatchWidthOrHeight) ? Math.Clamp(MatchWidthOrHeight, 0f, 1f) : 0f;
        bool heightSmaller = windowHeight / reference.Y < windowWidth / reference.X;
        return (ScreenMatchMode == CanvasScreenMatchMode.Expand) == heightSmaller ? 1f : 0f;
    }
}
