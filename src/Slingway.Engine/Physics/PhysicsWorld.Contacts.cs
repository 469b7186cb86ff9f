using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Slingway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Surfaces closer than this count as touching (contacts are also predicted a little ahead).</summary>
    private const float ContactOffset = 0.01f;

    /// <summary>
    /// Steps a touching pair may go unseen before it ends: a landing body is often stopped just short of the surface
    /// and settles onto it a few steps later, which is one contact, not several.
    /// </summary>
    private const int ContactGraceSteps = 3;

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, GameObject? BodyOfA, GameObject? BodyOfB, ContactPair? Pair);

    /// <summary>A touching pair of solid colliders and the two views of it handed to the objects.</summary>
    private sealed class ContactPair
    {
        public long Key;
        public int MissedSteps;
        public long SeenStep = -1;
        public bool Listed;
        public Vector3 ImpulseOnB;
        public Collider A = null!;
        public Collider B = null!;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }

    private List<ColliderPair> triggers = new();
    private List<ColliderPair> nextTriggers = new();
    private List<ContactPair> pairs = new();
    private List<ContactPair> nextPairs = new();
    private readonly List<ContactPair> seenPairs = new();
    private readonly List<ContactPair> freshPairs = new();
    private readonly Dictionary<long, ContactPair> pairsByKey = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<ContactPair> endedPairs = new();
    private readonly List<PendingEvent> events = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>Normal impulse of each contact slot summed over this step's substeps.</summary>
    private readonly Dictionary<ArbiterKey, Vector4> stepImpulses = new();
    private bool dispatching;

    // Context of the sweep being cast; the filters are created once.
    private PhysicsBody? sweepBody;
    private Collider? sweepCollider;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    private static readonly Comparison<ColliderPair> byPairKey = static (x, y) => x.Key.CompareTo(y.Key);
    private static readonly Comparison<ContactPair> byPairKeyRef = static (x, y) => x.Key.CompareTo(y.Key);

    private void DetectTriggers()
    {
        var current = nextTriggers;
        current.Clear();
        current.AddRange(filter.Reported);

        // Pairs of bodies the simulation did not touch this step keep their state.
        foreach (var p in triggers)
            if (IsLive(p.A) && IsLive(p.B) && IsSettled(p.A.Body!) && IsSettled(p.B.Body!))
                current.Add(p);

        foreach (var b in bodies)
        {
            if (b.Moved && !b.IsDynamic && b.Colliders.Count > 0) AddMoverOverlaps(b, current);
        }
        if (anyTriggers)
        {
            foreach (var b in bodies)
            {
                if (b.Kind == RigidbodyType.Static || b.Colliders.Count == 0) continue;
                var d = b.J!.Position.ToV() - b.PrevPosition;
                if (d.LengthSquared() >= b.SweepThreshold * b.SweepThreshold) AddSweptOverlaps(b, d, current);
            }
        }

        var span = CollectionsMarshal.AsSpan(current);
        span.Sort(byPairKey);
        // Drop duplicates (several shapes of one collider, or a pair found by more than one pass).
        var n = 0;
        for (var i = 0; i < span.Length; i++)
            if (n == 0 || span[n - 1].Key != span[i].Key) span[n++] = span[i];
        current.RemoveRange(n, current.Count - n);

        // Merge with the previous step's sorted pairs.
        int a = 0, c = 0;
        while (a < triggers.Count || c < current.Count)
        {
            if (c >= current.Count || (a < triggers.Count && triggers[a].Key < current[c].Key))
            {
                Queue(EventKind.TriggerExit, triggers[a], null);
                a++;
            }
            else if (a >= triggers.Count || current[c].Key < triggers[a].Key)
            {
                Queue(EventKind.TriggerEnter, current[c], null);
                c++;
            }
            else
            {
                Queue(EventKind.TriggerStay, current[c], null);
                a++;
                c++;
            }
        }
        (triggers, nextTriggers) = (nextTriggers, triggers);
    }

    private static bool IsLive(Collider c) => c.Body is { InWorld: true };

    private static bool IsSettled(PhysicsBody b) => !b.Moved && !b.IsAwakeDynamic;

    /// <summary>Overlaps of a body moved by code with bodies the simulation does not test it against (static, kinematic, asleep).</summary>
    private void AddMoverOverlaps(PhysicsBody mover, List<ColliderPair> into)
    {
        var j = mover.J!;
        foreach (var c in mover.Colliders)
        {
            foreach (var shape in c.Shapes)
            {
                candidates.Clear();
                world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape other || other.RigidBody == j) continue;
                    var oc = GetCollider(other);
                    if (oc?.Body is not { } ob || ob.IsAwakeDynamic) continue;
                    if (!c.IsTrigger && !oc.IsTrigger) continue;
                    if (!layers.Collides(c.GameObject.Layer, oc.GameObject.Layer)) continue;
                    var oj = other.RigidBody;
                    if (NarrowPhase.Overlap(shape, other, j.Orientation, oj.Orientation, j.Position, oj.Position))
                        into.Add(ColliderPair.Of(c, oc));
                }
            }
        }
        candidates.Clear();
    }

    /// <summary>Triggers a fast body passed through within the step, which the step's end pose alone would miss.</summary>
    private void AddSweptOverlaps(PhysicsBody b, Vector3 displacement, List<ColliderPair> into)
    {
        sweepPre ??= SweepPre;
        sweepPost ??= SweepPost;
        var j = b.J!;
        var from = b.PrevPosition.ToJ();
        var dir = displacement.ToJ();
        var orientation = j.Orientation;
        sweepBody = b;
        foreach (var c in b.Colliders)
        {
            sweepCollider = c;
            foreach (var shape in c.Shapes)
            {
                candidates.Clear();
                world.DynamicTree.SweepCast(shape, orientation, from, dir, 1f, sweepPre, sweepPost,
                    out _, out _, out _, out _, out _);
                foreach (var proxy in candidates)
                    if (GetCollider(proxy as RigidBodyShape) is { } oc) into.Add(ColliderPair.Of(c, oc));
            }
        }
        candidates.Clear();
        sweepBody = null;
        sweepCollider = null;
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape other || other.RigidBody == sweepBody!.J) return false;
        var oc = GetCollider(other);
        if (oc is null || (!oc.IsTrigger && !sweepCollider!.IsTrigger)) return false;
        return layers.Collides(sweepCollider!.GameObject.Layer, oc.GameObject.Layer);
    }

    private bool SweepPost(DynamicTree.SweepCastResult hit)
    {
        if (hit.Entity is { } e) candidates.Add(e);
        return false; // keep sweeping: every trigger on the way counts
    }

    /// <summary>
    /// A contact's impulse only tells of the last substep, and a bounce can make and break a contact within one step
    /// (only its "used in the solve" bits are left, with a zero impulse): so the impulses are summed as the step goes.
    /// </summary>
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        var all = world.RawData.ActiveContacts;
        for (var i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            // The solver bits are written when the step ends; during it the current bits say what is solved.
            var used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
            if (used == 0) continue;
            var add = new Vector4(
                (used & 1) != 0 ? cd.Contact0.Impulse : 0f,
                (used & 2) != 0 ? cd.Contact1.Impulse : 0f,
                (used & 4) != 0 ? cd.Contact2.Impulse : 0f,
                (used & 8) != 0 ? cd.Contact3.Impulse : 0f);
            if (add == Vector4.Zero) continue;
            ref var sum = ref CollectionsMarshal.GetValueRefOrAddDefault(stepImpulses, cd.Key, out _);
            sum += add;
        }
    }

    private void DetectCollisions()
    {
        var step = StepCount;
        var seen = seenPairs;
        seen.Clear();
        // Contacts of sleeping islands do not change; their pairs are carried over below.
        var all = world.RawData.ActiveContacts;
        for (var i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            var mask = cd.UsageMask;
            if ((mask & 0xFF) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.IsTrigger || c2.IsTrigger || c1.Body?.J is not { } j1 || c2.Body?.J is not { } j2) continue;
            stepImpulses.TryGetValue(cd.Key, out var impulses);
            ContactPair? pair = null;
            var flip = c1.Id > c2.Id;
            for (var k = 0; k < 4; k++)
            {
                // Bits 0-3: the slot holds a current contact; bits 4-7: the slot took part in the last solve.
                var valid = (mask & (1u << k)) != 0;
                var solved = (mask & (16u << k)) != 0;
                if (!valid && !solved) continue;
                ref var ct = ref Contact(ref cd, k);
                var p1 = j1.Position + ct.RelativePosition1;
                var p2 = j2.Position + ct.RelativePosition2;
                var normal = ct.Normal;
                var separation = JVector.Dot(p2 - p1, normal);
                var impulse = solved ? impulses[k] : 0f;
                if (!(valid && separation <= ContactOffset) && !(impulse > 0f)) continue;
                if (pair is null)
                {
                    var key = ColliderPair.Of(c1, c2).Key;
                    if (!pairsByKey.TryGetValue(key, out pair))
                    {
                        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
                        pair.Key = key;
                        pair.A = flip ? c2 : c1;
                        pair.B = flip ? c1 : c2;
                        pairsByKey[key] = pair;
                    }
                    if (pair.SeenStep != step)
                    {
                        // First shape pair of this collider pair this step (a mesh gives many).
                        pair.SeenStep = step;
                        pair.MissedSteps = 0;
                        pair.ForA.ContactList.Clear();
                        pair.ForB.ContactList.Clear();
                        pair.ImpulseOnB = Vector3.Zero;
                        seen.Add(pair);
                    }
                }
                var point = ((p1 + p2) * 0.5f).ToV();
                var n = flip ? -normal.ToV() : normal.ToV(); // from A towards B
                // B's view: normal towards B; A's view: the reverse.
                pair.ForA.ContactList.Add(new ContactPoint(point, -n, separation, pair.A, pair.B));
                pair.ForB.ContactList.Add(new ContactPoint(point, n, separation, pair.B, pair.A));
                pair.ImpulseOnB += n * impulse;
            }
        }

        var fresh = freshPairs;
        fresh.Clear();
        foreach (var pair in seen)
        {
            var va = pair.A.Body!.PrevVelocity;
            var vb = pair.B.Body!.PrevVelocity;
            Fill(pair.ForA, pair.B, pair.A, vb - va, -pair.ImpulseOnB);
            Fill(pair.ForB, pair.A, pair.B, va - vb, pair.ImpulseOnB);
            if (!pair.Listed) fresh.Add(pair);
        }
        // The previous list is sorted; only the new pairs need sorting before the two are merged.
        CollectionsMarshal.AsSpan(fresh).Sort(byPairKeyRef);

        var result = nextPairs;
        result.Clear();
        int p = 0, q = 0;
        while (p < pairs.Count || q < fresh.Count)
        {
            if (q >= fresh.Count || (p < pairs.Count && pairs[p].Key < fresh[q].Key))
            {
                var old = pairs[p++];
                if (old.SeenStep == step)
                {
                    Queue(EventKind.CollisionStay, ColliderPair.Of(old.A, old.B), old);
                    result.Add(old);
                }
                else if (IsLive(old.A) && IsLive(old.B) && IsSettled(old.A.Body!) && IsSettled(old.B.Body!)) result.Add(old);
                else if (++old.MissedSteps <= ContactGraceSteps && IsLive(old.A) && IsLive(old.B)) result.Add(old);
                else EndPair(old);
            }
            else
            {
                var added = fresh[q++];
                added.Listed = true;
                RestoreBounce(added);
                Queue(EventKind.CollisionEnter, ColliderPair.Of(added.A, added.B), added);
                result.Add(added);
            }
        }
        seen.Clear();
        fresh.Clear();
        (pairs, nextPairs) = (nextPairs, pairs);
    }

    /// <summary>
    /// A body under continuous collision is stopped at the surface without bouncing; give a new contact the
    /// rebound its material asks for, from the approach speed before the step.
    /// </summary>
    private static void RestoreBounce(ContactPair pair)
    {
        var ba = pair.A.Body!;
        var bb = pair.B.Body!;
        if (!ba.Continuous && !bb.Continuous) return;
        var (_, restitution) = PhysicMaterial.CombinePair(pair.A.Material, pair.B.Material);
        if (!(restitution > 0f)) return;
        var contacts = pair.ForB.Contacts;
        var n = Vector3.Zero;
        foreach (var c in contacts) n += c.Normal;
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n); // from A towards B
        var approach = Vector3.Dot(bb.PrevVelocity - ba.PrevVelocity, n);
        if (approach > -0.5f) return; // resting or slow contacts do not bounce
        var ja = ba.J!;
        var jb = bb.J!;
        var now = Vector3.Dot(jb.Velocity.ToV() - ja.Velocity.ToV(), n);
        var wanted = -restitution * approach;
        if (now >= wanted) return;
        var invA = ba.IsDynamic ? 1f / ba.Rigidbody!.Mass : 0f;
        var invB = bb.IsDynamic ? 1f / bb.Rigidbody!.Mass : 0f;
        if (!(invA + invB > 0f)) return;
        var impulse = (wanted - now) / (invA + invB);
        // The rebound is part of the hit the objects hear about.
        pair.ImpulseOnB += n * impulse;
        pair.ForB.Impulse = pair.ImpulseOnB;
        pair.ForA.Impulse = -pair.ImpulseOnB;
        if (invB > 0f)
        {
            ref var d = ref jb.Data;
            d.Velocity += (n * (impulse * invB)).ToJ();
        }
        if (invA > 0f)
        {
            ref var d = ref ja.Data;
            d.Velocity -= (n * (impulse * invA)).ToJ();
        }
    }

    private static void Fill(Collision view, Collider other, Collider self, Vector3 relativeVelocity, Vector3 impulse)
    {
        view.Collider = other;
        view.ThisCollider = self;
        view.Rigidbody = other.AttachedRigidbody;
        view.RelativeVelocity = relativeVelocity;
        view.Impulse = impulse;
    }

    private static ref ContactData.Contact Contact(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void EndPair(ContactPair pair)
    {
        pairsByKey.Remove(pair.Key);
        pair.SeenStep = -1;
        pair.Listed = false;
        pair.ForA.ContactList.Clear();
        pair.ForB.ContactList.Clear();
        Queue(EventKind.CollisionExit, ColliderPair.Of(pair.A, pair.B), pair);
        endedPairs.Add(pair);
    }

    private void Queue(EventKind kind, in ColliderPair p, ContactPair? pair) =>
        events.Add(new PendingEvent(kind, p.A, p.B, BodyObject(p.A), BodyObject(p.B), pair));

    private static GameObject? BodyObject(Collider c)
    {
        var owner = c.Body?.Owner;
        return owner is not null && owner != c.GameObject ? owner : null;
    }

    /// <summary>A collider leaves the simulation: everything it touched or was inside gets its Exit now.</summary>
    private void EndContactsOf(Collider collider)
    {
        for (var i = triggers.Count - 1; i >= 0; i--)
        {
            if (!triggers[i].Involves(collider)) continue;
            Queue(EventKind.TriggerExit, triggers[i], null);
            triggers.RemoveAt(i);
        }
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            if (pairs[i].A != collider && pairs[i].B != collider) continue;
            EndPair(pairs[i]);
            pairs.RemoveAt(i);
        }
        if (!dispatching) DispatchEvents();
    }

    private void DispatchEvents()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Handlers may end more contacts (disabling colliders); those are appended and sent in this loop.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var ending = e.Kind is EventKind.TriggerExit or EventKind.CollisionExit;
                if (!ending && (!IsLive(e.A) || !IsLive(e.B))) continue;
                if (e.Kind == EventKind.TriggerStay && !WantsStay(e.A, StayListeners.Trigger) && !WantsStay(e.B, StayListeners.Trigger)) continue;
                if (e.Kind == EventKind.CollisionStay && !WantsStay(e.A, StayListeners.Collision) && !WantsStay(e.B, StayListeners.Collision)) continue;
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerStay:
                    case EventKind.TriggerExit:
                        SendTrigger(e.Kind, e.A.GameObject, e.BodyOfA, e.B);
                        SendTrigger(e.Kind, e.B.GameObject, e.BodyOfB, e.A);
                        break;
                    default:
                        SendCollision(e.Kind, e.A.GameObject, e.BodyOfA, e.Pair!.ForA);
                        SendCollision(e.Kind, e.B.GameObject, e.BodyOfB, e.Pair.ForB);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            foreach (var p in endedPairs) pairPool.Push(p);
            endedPairs.Clear();
            dispatching = false;
        }
    }

    /// <summary>Whether the collider's object, or its body's object, handles that Stay callback.</summary>
    private static bool WantsStay(Collider c, int kind)
    {
        if ((StayListeners.Of(c.GameObject, ref c.StayCount, ref c.StayFlags) & kind) != 0) return true;
        return c.Body is { } b && b.Owner != c.GameObject && (StayListeners.Of(b.Owner, ref b.StayCount, ref b.StayFlags) & kind) != 0;
    }

    private static void SendTrigger(EventKind kind, GameObject target, GameObject? body, Collider other)
    {
        Send(kind, target, other);
        if (body is not null) Send(kind, body, other);

        static void Send(EventKind kind, GameObject go, Collider other)
        {
            if (go.IsDestroyed) return;
            switch (kind)
            {
                case EventKind.TriggerEnter: go.SendTriggerEnter(other); break;
                case EventKind.TriggerStay: go.SendTriggerStay(other); break;
                default: go.SendTriggerExit(other); break;
            }
        }
    }

    private static void SendCollision(EventKind kind, GameObject target, GameObject? body, Collision view)
    {
        Send(kind, target, view);
        if (body is not null) Send(kind, body, view);

        static void Send(EventKind kind, GameObject go, Collision view)
        {
            if (go.IsDestroyed) return;
            switch (kind)
            {
                case EventKind.CollisionEnter: go.SendCollisionEnter(view); break;
                case EventKind.CollisionStay: go.SendCollisionStay(view); break;
                default: go.SendCollisionExit(view); break;
            }
        }
    }
}
