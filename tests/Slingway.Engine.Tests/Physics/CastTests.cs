/*
 * Exercises the spatial queries of the physics world: ray casts, sphere casts and sphere overlaps.
 * Each test builds its own PhysicsScene, places a few shapes and queries s.Physics directly; only
 * the last one steps the simulation first. Expected distances come from plain geometry, measured
 * to the surface that is hit and not to the object's centre.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class CastTests
{
    [Fact]
    public void Raycast_ReportsPointNormalDistanceAndTheHitObjects()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(3, 5, 0));
        ball.UseGravity = false;
        var p = s.Physics;

        Assert.True(p.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.Null(hit.Rigidbody);

        // The direction has length 20, yet the distance stays in world units: from y = 10 down to
        // the ball's top at 5.5 is 4.5.
        Assert.True(p.Raycast(new Vector3(3, 10, 0), new Vector3(0, -20, 0), out hit));
        Assert.Same(ball, hit.Rigidbody);
        Assert.Same(ball.Transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Same(hit.Collider, p.GetCollider(hit.Collider.Shapes[0]));
    }

    [Fact]
    public void Raycast_StartingInsideACollider_IgnoresThatCollider()
    {
        using var s = new PhysicsScene();
        s.Box("room", Vector3.Zero, new Vector3(2, 2, 2));
        s.Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        // The ray starts at the centre of the room, whose faces lie at ±1, and must carry on to
        // the wall's near face at 5 - 0.5 = 4.5.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Raycast_DegenerateInput_HitsNothing(float scale)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The scale makes the direction a zero or a NaN vector; the next call has a valid
        // direction but a negative range.
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -1, 0) * scale, out _));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, maxDistance: -1f));
    }

    [Fact]
    public void SphereCast_StopsWhereTheSphereTouches()
    {
        using var s = new PhysicsScene();
        s.Ground();
        Assert.True(s.Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("ground", hit.Collider.Name);
        // The distance is how far the sphere's centre travels, 5 - 0.5 = 4.5, so the cast limited
        // to 4 below finds nothing.
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
        Assert.False(s.Physics.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 4f));
    }

    [Fact]
    public void OverlapSphere_FindsTouchingCollidersInCreationOrder()
    {
        using var s = new PhysicsScene();
        s.Box("a", new Vector3(1, 0, 0), Vector3.One);
        s.Box("b", new Vector3(-1.2f, 0, 0), Vector3.One);
        s.Box("far", new Vector3(5, 0, 0), Vector3.One);
        s.Box("zone", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var found = new List<Collider>();
        // The nearest faces are 0.5 away for a and zone and 0.7 for b, all within radius 1, while
        // far begins at 4.5.
        s.Physics.OverlapSphere(Vector3.Zero, 1f, found);
        Assert.Equal(["a", "b", "zone"], found.Select(c => c.Name));
        s.Physics.OverlapSphere(Vector3.Zero, 1f, found, triggers: QueryTriggerInteraction.Ignore);
        Assert.Equal(["a", "b"], found.Select(c => c.Name));
        // Radius 0.4 reaches none of them, and the reused list must end up empty, so a query
        // replaces earlier results.
        s.Physics.OverlapSphere(Vector3.Zero, 0.4f, found);
        Assert.Empty(found);
    }

    [Fact]
    public void Casts_SeeObjectsMovedByCode_AfterSyncTransforms()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 0, 5), Vector3.One);
        s.Steps(1);
        box.Transform.Position = new Vector3(0, 0, 10);
        // No step runs after the move, so this call alone has to bring the new position to the
        // queries.
        s.Physics.SyncTransforms();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
    }
}
