using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Slingway.Engine.Physics;

/// <summary>
/// Applies the layer matrix to new pairs and to every narrow-phase test, and turns trigger pairs into overlap reports
/// without a physical response. Chains to the simulation's own filter (which smooths triangle-mesh edges).
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly PhysicsWorld owner;
    private readonly INarrowPhaseFilter? inner;

    public readonly List<ColliderPair> Reported = new();

    public ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner)
    {
        this.owner = owner;
        this.inner = inner;
    }

    public void BeginStep() => Reported.Clear();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        // The solver only ever tests pairs with a dynamic body; others (a moving kinematic body over a road mesh)
        // would only churn pairs. Overlaps of those with triggers are found by the world's own pass.
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
        var ca = owner.GetCollider(a);
        var cb = owner.GetCollider(b);
        if (ca is null || cb is null) return true;
        return owner.Layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = owner.GetCollider(shapeA);
        var cb = owner.GetCollider(shapeB);
        if (ca is not null && cb is not null)
        {
            if (!owner.Layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f) Reported.Add(ColliderPair.Of(ca, cb));
                return false;
            }
        }
        var keep = inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (keep && ca is not null && cb is not null) owner.PrepareArbiter(shapeA, shapeB, ca, cb);
        return keep;
    }
}
