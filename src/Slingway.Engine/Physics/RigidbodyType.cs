namespace Slingway.Engine.Physics;

/// <summary>How a body moves: by the simulation, only where code moves it, or not at all.</summary>
public enum RigidbodyType
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic = 0,
    /// <summary>Moved by code (its transform, <see cref="Rigidbody.MovePosition"/> or its velocity); pushes dynamic bodies, is never pushed.</summary>
    Kinematic = 1,
    /// <summary>Does not move in the simulation; code may still place it.</summary>
    Static = 2,
}
