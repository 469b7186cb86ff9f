/*
 * Carries one cast's contact values; body, transform and object are read through its collider.
 */
using System.Numerics;

namespace Slingway.Engine.Physics;

/// <summary>Where a cast met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>
    /// Asked of the collider at each read, not stored; may be null.
    /// </summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
