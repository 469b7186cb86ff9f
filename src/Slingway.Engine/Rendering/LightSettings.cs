using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>The lighting a view is drawn with: an ambient colour and at most one directional light.</summary>
public record struct LightSettings(Color Ambient, bool HasDirectional, Vector3 Direction, Color DirectionalColor);
