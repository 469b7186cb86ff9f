namespace Slingway.Engine.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <c>ShapeRadius</c> across the local Z axis, fanning out by up to <c>ShapeAngle</c> degrees from +Z.</summary>
    Cone,
    /// <summary>From inside a sphere of <c>ShapeRadius</c>, flying outwards.</summary>
    Sphere,
}
