namespace Slingway.Engine.Rendering;

/// <summary>
/// One named graphics quality level: the window's multisample count (0 = off, taken when the window is created) and
/// the fraction of the window's resolution the 3D scene is drawn at (1 = full; below 1 the scene is drawn smaller and
/// stretched over the window, which costs less per pixel and looks softer; that buffer has no multisampling, so such a
/// level also draws the scene without the window's anti-aliasing). The UI is always drawn at full resolution.
/// </summary>
public sealed record QualityLevel(string Name, int AntiAliasing, float RenderScale = 1f)
{
    /// <summary>The smallest scene resolution a level may ask for.</summary>
    public const float MinRenderScale = 0.25f;

    /// <summary><see cref="RenderScale"/> kept within <see cref="MinRenderScale"/>..1 (a bad value draws at full size).</summary>
    public float EffectiveRenderScale => float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, MinRenderScale, 1f) : 1f;
}
