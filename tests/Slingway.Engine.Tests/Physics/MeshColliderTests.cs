/*
 * Tests MeshCollider as a static triangle surface, as the convex hull of a moving body, and with
 * faulty index data. The tests that need a surface share one flat quad, which Quad puts into a
 * scene as one-sided or double-sided; balls and rays then probe it.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class MeshColliderTests
{
    // A 20 x 20 quad at y = 0, counter-clockwise seen from above.
    private static readonly Vector3[] QuadVertices = [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10)];
    /// <summary>
    /// The two triangles meet on the diagonal x = z: the first covers the side where x &lt; z, the
    /// second the side where x &gt; z.
    /// </summary>
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    private static MeshCollider Quad(PhysicsScene s, bool doubleSided)
    {
        var go = s.Engine.CreateObject("road");
        var mesh = go.AddComponent<MeshCollider>();
        mesh.DoubleSided = doubleSided;
        mesh.SetMesh(QuadVertices, QuadIndices);
        return mesh;
    }

    [Fact]
    public void BallRestsOnTheFrontFace()
    {
        using var s = new PhysicsScene();
        Quad(s, doubleSided: false);
        // At x = z = 1 the ball comes down on the edge shared by both triangles.
        var ball = s.Ball("ball", new Vector3(1, 2, 1));
        s.Steps(120);
        var y = ball.Transform.Position.Y;
        s.Steps(300);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.55f);
        Assert.Equal(y, ball.Transform.Position.Y, 3);
        Assert.True(s.Physics.Raycast(new Vector3(3, 5, -4), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FromBelow_OnlyADoubleSidedMeshStopsTheBall(bool doubleSided, bool passes)
    {
        using var s = new PhysicsScene();
        Quad(s, doubleSided);
        var ball = s.Ball("ball", new Vector3(1, -2, 1));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 5, 0);
        // 60 steps at 5 m/s are 6 m, so an unhindered ball ends near y = 4, while a stopped one
        // stays below 0.
        s.Steps(60);
        Assert.Equal(passes, ball.Transform.Position.Y > 0f);
    }

    [Fact]
    public void MeshOnAMovingBody_BecomesItsConvexHull()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = s.Engine.CreateObject("rock");
        go.Transform.Position = new Vector3(0, 3, 0);
        var mesh = go.AddComponent<MeshCollider>();
        // A unit cube's corners, offset by one along x from the object's origin.
        var corners = new List<Vector3>();
        foreach (var x in new[] { 0.5f, 1.5f }) foreach (var y in new[] { -0.5f, 0.5f }) foreach (var z in new[] { -0.5f, 0.5f }) corners.Add(new(x, y, z));
        mesh.Convex = true;
        // The index list can be empty because the hull is built from the points alone.
        mesh.SetMesh(corners.ToArray(), []);
        var rb = go.AddComponent<Rigidbody>();
        s.Steps(150);
        Assert.Equal(1f, rb.CenterOfMass.X, 2);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void BadMeshData_IsLoggedAndSkipped()
    {
        using var s = new PhysicsScene();
        var go = s.Engine.CreateObject("broken");
        var mesh = go.AddComponent<MeshCollider>();
        // Index 9 is out of range for four vertices and the last 1 is left over from a triple,
        // which gives two log entries. They must not be at Error level, or disposing the scene
        // would fail the test. The ray at (5, -5) hits the remaining triangle 0, 2, 3.
        mesh.SetMesh(QuadVertices, [0, 1, 9, 0, 2, 3, 1]);
        s.Steps(1);
        Assert.Equal(2, s.Log.Count(l => l.Text.Contains("MeshCollider on 'broken'", StringComparison.Ordinal)));
        Assert.True(s.Physics.Raycast(new Vector3(5, 5, -5), -Vector3.UnitY, out _), "the good triangle still counts");
    }
}
