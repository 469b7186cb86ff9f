namespace Slingway.Engine.Rendering;

/// <summary>How a renderer takes part in shadows. The renderer draws no shadows, so only <see cref="ShadowsOnly"/> shows: such an object is not drawn.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
