using System.Numerics;
using Slingway.Engine.Paths;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>How a road's hint line is laid on the road surface along its path.</summary>
public sealed class PathHintSettings
{
    /// <summary>Set by the road from the path it runs on.</summary>
    public PathCreator? path;
    /// <summary>The layers the line is laid on.</summary>
    public int colliderLayer;
    public float normalRotOffset = 90f;
    public bool flipRayNormal;
    /// <summary>Lift of the line off the surface, in fifths of a unit.</summary>
    public float normalOffset = 0.5f;
    /// <summary>Scales the line texture (x along the line, y across).</summary>
    public Vector2 direction = Vector2.One;
}
