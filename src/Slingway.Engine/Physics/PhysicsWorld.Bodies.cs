/*
 * Decides which simulated body each collider belongs to, and creates or destroys bodies as
 * colliders and rigidbodies come and go. A collider joins the nearest registered rigidbody on its
 * object or above it, or else a static body shared by the colliders of its own object. Adding or
 * removing a rigidbody therefore moves colliders between bodies. These changes only edit the lists
 * and mark bodies dirty; shapes are created later, when RebuildDirty runs. The shapeOwners map
 * must lose a shape's id whenever the shape leaves its collider.
 */
using Jitter2.Dynamics;

namespace Slingway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider collider)
    {
        if (disposed || collider.World == this) return;
        collider.World = this;
        collider.Id = ++nextColliderId;
        Attach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this) return;
        // After disposal only the links are cleared; no body or contact is touched.
        if (disposed)
        {
            collider.World = null;
            collider.Body = null;
            return;
        }
        // Must come before Detach, which clears the collider's Body and Shapes.
        EndContactsOf(collider);
        Detach(collider);
        collider.World = null;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.World == this) return;
        rb.World = this;
        var body = CreateBody(rb.GameObject, rb);
        rb.Body = body;
        // Take over the colliders below it that are not under a nearer body.
        scratchColliders.Clear();
        CollectColliders(rb.Transform, rb, scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.World != this) continue;
            // Taking the last collider off a static body also destroys that body.
            Detach(c);
            body.Colliders.Add(c);
            c.Body = body;
        }
        scratchColliders.Clear();
        body.MarkShapesDirty();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body) return;
        if (disposed)
        {
            rb.World = null;
            rb.Body = null;
            return;
        }
        // CreateBody gives this velocity back if the rigidbody is added again.
        if (body.J is { } j) rb.StoredVelocity = (j.Velocity.ToV(), j.AngularVelocity.ToV());
        // Copied because the list is emptied before DestroyBody, while the colliders still need a
        // new home below.
        var colliders = body.Colliders.ToArray();
        body.Colliders.Clear();
        DestroyBody(body);
        // Cleared before the Attach calls, so FindBodyAbove passes over this rigidbody and each
        // collider goes to one higher up or to a static body.
        rb.Body = null;
        rb.World = null;
        foreach (var c in colliders)
        {
            c.Body = null;
            foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
            Attach(c);
        }
    }

    internal void AddSpring(SpringJoint spring)
    {
        if (!springs.Contains(spring)) springs.Add(spring);
    }

    internal void RemoveSpring(SpringJoint spring) => springs.Remove(spring);

    private void Attach(Collider collider)
    {
        var rb = FindBodyAbove(collider.Transform);
        PhysicsBody body;
        if (rb?.Body is { } owned)
        {
            body = owned;
        }
        else if (!staticBodies.TryGetValue(collider.GameObject, out body!))
        {
            body = CreateBody(collider.GameObject, null);
            staticBodies[collider.GameObject] = body;
        }
        body.Colliders.Add(collider);
        collider.Body = body;
        body.MarkShapesDirty();
    }

    private void Detach(Collider collider)
    {
        if (collider.Body is not { } body) return;
        body.Colliders.Remove(collider);
        foreach (var s in collider.Shapes) shapeOwners.Remove(s.ShapeId);
        collider.Shapes.Clear();
        collider.Body = null;
        // A static body exists only for its colliders and goes with the last one; a rigidbody's
        // body stays even when empty.
        if (body.Rigidbody is null && body.Colliders.Count == 0)
        {
            staticBodies.Remove(body.Owner);
            DestroyBody(body);
        }
        else
        {
            body.MarkShapesDirty();
        }
    }

    private PhysicsBody CreateBody(GameObject owner, Rigidbody? rb)
    {
        var body = new PhysicsBody(this, owner, rb, ++nextBodyId);
        var j = world.CreateRigidBody();
        j.Tag = body;
        // Jitter's own damping and gravity are switched off for every body created here.
        j.Damping = (0f, 0f);
        j.DeactivationThreshold = (SleepThreshold, SleepThreshold);
        j.AffectedByGravity = false;
        body.J = j;
        body.InWorld = true;
        bodies.Add(body);
        writeOrderDirty = true;
        if (rb is not null)
        {
            var (v, w) = rb.StoredVelocity;
            // Sets the motion type first, because a static body accepts no velocity; it needs
            // body.J, assigned above.
            body.ApplyBodyType();
            if (rb.BodyType != RigidbodyType.Static)
            {
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
            }
        }
        else
        {
            j.MotionType = MotionType.Static;
        }
        dirty = true;
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        // Makes a second call for the same body do nothing.
        if (!body.InWorld) return;
        body.InWorld = false;
        foreach (var c in body.Colliders)
        {
            foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
        }
        if (body.J is { } j)
        {
            world.Remove(j);
        }
        body.J = null;
        bodies.Remove(body);
        writeOrderDirty = true;
        dirty = true;
    }

    private void RebuildDirty()
    {
        // Reset before the loop, so a body marked dirty again during its rebuild is not forgotten.
        dirty = false;
        anyTriggers = false;
        foreach (var b in bodies)
        {
            if (b.ShapesDirty)
            {
                b.Rebuild(shapeOwners);
                b.ApplyBodyType();
                // Wakes a sleeping body so that it reacts to its new shapes.
                if (b.Kind != RigidbodyType.Static) b.J!.SetActivationState(true);
            }
            anyTriggers |= b.HasTriggers;
        }
    }

    /// <summary>The nearest enabled body on the object or above it.</summary>
    private Rigidbody? FindBodyAbove(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var rb = p.GameObject.GetComponent<Rigidbody>();
            if (rb is { World: not null } && rb.World == this) return rb;
        }
        return null;
    }

    private void CollectColliders(Transform t, Rigidbody owner, List<Collider> into)
    {
        var rb = t.GameObject.GetComponent<Rigidbody>();
        if (rb is not null && rb != owner && rb.World == this) return; // a nearer body owns this subtree
        // Entries before start came from objects visited earlier and are left alone: with 3
        // already listed and 2 appended, only indexes 4 and 3 are checked. Going backwards keeps
        // RemoveAt from shifting unchecked entries.
        var start = into.Count;
        t.GameObject.GetComponents(into);
        // GetComponents appends every collider; keep the ones this world simulates.
        for (var i = into.Count - 1; i >= start; i--)
            if (into[i].World != this) into.RemoveAt(i);
        for (var i = 0; i < t.ChildCount; i++) CollectColliders(t.GetChild(i), owner, into);
    }
}
