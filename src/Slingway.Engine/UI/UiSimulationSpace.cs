namespace Slingway.Engine.UI;

/// <summary>Where the particles of a <see cref="UiParticleSystem"/> live.</summary>
public enum UiSimulationSpace
{
    /// <summary>UI world space (window pixels from the bottom-left): particles stay where they were born.</summary>
    World = 0,
    /// <summary>The emitter's own space: particles move, turn and scale with it.</summary>
    Local = 1,
}
