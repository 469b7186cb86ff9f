using System.Numerics;
using System.Runtime.InteropServices;

namespace Slingway.Engine.Physics;

/// <summary>
/// A contact between two solid colliders, as seen from the object it is reported to. The physics world reuses these
/// objects: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new();

    public Collision(Collider collider) => Collider = collider;

    internal Collision() => Collider = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>This object's collider in the contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>
    /// Velocity of the other body relative to this one (other − this), taken before the step that resolved the
    /// contact: on enter it is the approach velocity before impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Impulse this body received through the contact over the last step (an estimate from the solver), in N·s.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>The contact points; valid during the callback.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => CollectionsMarshal.AsSpan(ContactList);

    public int ContactCount => ContactList.Count;

    public ContactPoint GetContact(int index) => ContactList[index];

    public override string ToString() => $"Collision with '{Collider?.Name}' ({ContactList.Count} contacts)";
}
