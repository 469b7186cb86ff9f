using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slingway.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> castHits = new();
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly SphereShape probeSphere = new(1f);
    private int queryMask;
    private bool queryTriggers;
    private Vector3 castOrigin;
    private Vector3 castDirection;
    private bool collecting;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.SweepCastFilterPre? castSweepPre;
    private TriangleShape? triangleHitShape;
    private float triangleHitLambda;
    private Vector3 triangleHitNormal;
    private float castMax;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPost? castSweepPost;

    /// <summary>The closest collider along a ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, out var dir, out var max)) return false;
        collecting = false;
        triangleHitShape = null;
        rayPre ??= RayPre;
        rayPost ??= RayPost;
        var found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        var triangle = triangleHitShape;
        triangleHitShape = null;
        if (triangle is not null && (!found || triangleHitLambda < lambda))
        {
            hit = new RaycastHit(origin + dir * triangleHitLambda, triangleHitNormal, triangleHitLambda, GetCollider(triangle)!);
            return true;
        }
        if (!found || GetCollider(proxy as RigidBodyShape) is not { } collider) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToV(), lambda, collider);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, appended to <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, out var dir, out var max)) return 0;
        collecting = true;
        castHits.Clear();
        rayPre ??= RayPre;
        rayPost ??= RayPost;
        world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, rayPost, out _, out _, out _);
        collecting = false;
        castHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        results.AddRange(castHits);
        castHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along a direction; the hit is the first
    /// collider it would touch (colliders it starts inside are skipped).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, out var dir, out var max)) return false;
        castSweepPre ??= QueryPre;
        castSweepPost ??= SweepCastPost;
        if (!world.DynamicTree.SweepCastSphere(radius, origin.ToJ(), dir.ToJ(), max, castSweepPre, castSweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (GetCollider(proxy as RigidBodyShape) is not { } collider) return false;
        // The reported normal points from the sphere into the surface; a hit's normal faces the caster.
        hit = new RaycastHit(pointB.ToV(), -Vector3.Normalize(normal.ToV()), lambda, collider);
        return true;
    }

    /// <summary>Colliders overlapping a sphere, appended to <paramref name="results"/> (cleared first) in a stable order. Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (disposed || !JitterMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        if (AutoSyncTransforms) SyncTransforms();
        else if (dirty) RebuildDirty();
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.UseGlobal ? QueriesHitTriggers : triggers == QueryTriggerInteraction.Collide;
        probeSphere.Radius = MathF.Max(radius, 1e-4f);
        var c = center.ToJ();
        var r = new JVector(radius, radius, radius);
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, new JBoundingBox(c - r, c + r));
        foreach (var proxy in queryHits)
        {
            if (!QueryPre(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(probeSphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position)) continue;
            var collider = GetCollider(shape)!;
            if (!results.Contains(collider)) results.Add(collider);
        }
        queryHits.Clear();
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    private bool BeginCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        out Vector3 dir, out float max)
    {
        dir = default;
        max = 0f;
        if (disposed || !JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        if (AutoSyncTransforms) SyncTransforms();
        else if (dirty) RebuildDirty();
        dir = direction / length;
        max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.UseGlobal ? QueriesHitTriggers : triggers == QueryTriggerInteraction.Collide;
        castOrigin = origin;
        castDirection = dir;
        castMax = max;
        return true;
    }

    /// <summary>
    /// Mesh triangles are tested here rather than by the tree: its own test is strict at the edges, so a ray exactly
    /// on an edge two triangles share (a grid line, a road's cross-section) missed both.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!QueryPre(proxy)) return false;
        if (proxy is not TriangleShape triangle) return true;
        if (!RayTriangle(triangle, out var lambda, out var normal)) return false;
        if (collecting)
        {
            var collider = GetCollider(triangle)!;
            // On a shared edge both triangles report the same crossing: one surface, one hit.
            foreach (var h in castHits)
                if (h.Collider == collider && MathF.Abs(h.Distance - lambda) <= 1e-4f * MathF.Max(1f, lambda)) return false;
            castHits.Add(new RaycastHit(castOrigin + castDirection * lambda, normal, lambda, collider));
        }
        else if (triangleHitShape is null || lambda < triangleHitLambda)
        {
            triangleHitShape = triangle;
            triangleHitLambda = lambda;
            triangleHitNormal = normal;
        }
        return false;
    }

    /// <summary>The cast ray against the front of a triangle, edges and corners included (within rounding).</summary>
    private bool RayTriangle(TriangleShape triangle, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = default;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), b = jb.ToV(), c = jc.ToV();
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        var facing = Vector3.Dot(castDirection, n);
        // Back faces are culled as in collisions: a one-sided mesh is only solid from the front.
        if (!(facing < 0f)) return false;
        var inv = 1f / facing;
        var toOrigin = castOrigin - a;
        var t = Vector3.Dot(toOrigin, n) * -inv;
        if (t < 0f || t >= castMax) return false;
        // Barycentric coordinates of the crossing, with a small allowance so shared edges belong to both sides.
        var q = Vector3.Cross(castDirection, toOrigin);
        var u = Vector3.Dot(e2, q) * inv;
        var v = -Vector3.Dot(e1, q) * inv;
        const float edge = 1e-5f;
        if (u < -edge || v < -edge || u + v > 1f + edge) return false;
        lambda = t;
        normal = Vector3.Normalize(n);
        return true;
    }

    private bool QueryPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || GetCollider(shape) is not { } c) return false;
        if (!c.IsActiveAndEnabled || (c.IsTrigger && !queryTriggers)) return false;
        return (queryMask & (1 << c.GameObject.Layer)) != 0;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // A ray starting inside a shape reports it at distance zero with no normal: not a surface it meets.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() < 1e-12f) return false;
        if (!collecting) return true;
        if (GetCollider(result.Entity as RigidBodyShape) is { } c)
            castHits.Add(new RaycastHit(castOrigin + castDirection * result.Lambda, result.Normal.ToV(), result.Lambda, c));
        return false;
    }

    private static bool SweepCastPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;
}
