/*
 * Checks transform hierarchy maths (world and local poses, reparenting, LookAt, lookup by path)
 * and the vector and rounding helpers beside it. The hierarchy tests create objects in a
 * HeadlessHost and read the poses back without stepping a frame, so changes must show at once. The
 * helper tests call static functions directly and need no host.
 */
using System.Numerics;

namespace Slingway.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPose_ComposesParentTranslationRotationScale()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = VectorMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.Engine.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned 90° about Y is +X; doubled by the parent's scale.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Setting a world position has to go back through the parent: the offset (0, 4, 0) is
        // unchanged by the turn about Y and halved by the scale of 2, giving (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsWorldPoseWhenAsked()
    {
        using var host = new HeadlessHost();
        var a = host.Engine.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.Rotation = VectorMath.Euler(0, 45, 0);
        var b = host.Engine.CreateObject("b").Transform;
        b.Position = new Vector3(5, 5, 5);

        // The new parent is moved and turned, so b's local pose has to be recalculated for its
        // world position to stay put.
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.Position);
        b.SetParent(null, worldPositionStays: false);
        Assert.Null(b.Parent);
        // A transform that is its own parent would form a cycle, so this is refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 0)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var e = VectorMath.ToEuler(q);
        // Different angle triples can describe one rotation, so the test compares the rotations
        // and not the numbers.
        Assert.True(VectorMath.Angle(q, VectorMath.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget_AndIgnoresOwnPosition()
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject().Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        var before = t.Rotation;
        // The direction to its own position has zero length and defines no rotation, so the old
        // one must survive unchanged.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
        t.LookAt(new Vector3(0, 10, 0)); // straight up: still a valid rotation
        Near(Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, 0, 1, 0, -90)]
    [InlineData(1, 0, 0, 0, 0, -1, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 0, 1, 0, 180)]
    [InlineData(1, 0, 0, 1, 0, 0, 0, 1, 0, 0)]
    public void SignedAngle_FollowsRotationSense(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        // The sign follows the cross product of from and to against the axis: X cross Z is -Y, so
        // turning from X to Z about +Y gives -90.
        float a = VectorMath.SignedAngle(new(fx, fy, fz), new(tx, ty, tz), new(ax, ay, az));
        Assert.Equal(MathF.Abs(expected), MathF.Abs(a), 3);
        // At 180 degrees the cross product vanishes and either sign is right, so only the size is
        // checked above.
        if (expected != 180) Assert.Equal(expected, a, 3);
    }

    [Fact]
    public void SafeNormalize_OfZeroIsZero() => Assert.Equal(Vector3.Zero, VectorMath.SafeNormalize(Vector3.Zero));

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void RoundToInt_HalvesToEven(float v, int expected) => Assert.Equal(expected, Mathf.RoundToInt(v));

    [Fact]
    public void Find_WalksSlashSeparatedNames_SkippingEmptyParts_WithoutAllocating()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.CreateObject("root").Transform;
        var a = host.Engine.CreateObject("a", root).Transform;
        var b = host.Engine.CreateObject("b", a).Transform;
        // Shares the prefix "a" with its sibling, which gives a partial name match something wrong
        // to hit.
        host.Engine.CreateObject("ab", root);

        Assert.Same(a, root.Find("a"));
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(b, root.Find("/a//b/"));
        Assert.Same(root, root.Find(""));
        Assert.Null(root.Find("a/c"));
        // b is a grandchild of root; a path part matches direct children and does not search
        // deeper.
        Assert.Null(root.Find("b"));

        // Content events look their targets up each time they fire.
        Assert.Equal(0, SteadyState.AllocatedBytes(100, () => root.Find("a/b")));
    }
}
