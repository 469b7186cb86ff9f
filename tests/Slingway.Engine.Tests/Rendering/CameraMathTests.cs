/*
 * Checks the camera's projection maths without an engine. Setup builds a view and a projection
 * matrix from a pose, and the tests send points through WorldToScreen, ScreenToWorld and
 * ScreenToRay to compare pixels, depths and directions. Screen coordinates have their origin at
 * the top left with y growing downwards, and Z carries the distance along the view direction.
 */
using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// Portrait area whose centre is (360, 640), the pixel expected for a point straight ahead.
    /// </summary>
    private static readonly PixelRect Screen = new(0, 0, 720, 1280);

    private static (Matrix4x4 view, Matrix4x4 proj) Setup(Vector3 pos, Quaternion rot, bool ortho = false) =>
        (CameraMath.View(pos, rot), CameraMath.Projection(ortho, 60f, 5f, 720f / 1280f, 0.3f, 1000f));

    [Fact]
    public void PointStraightAhead_LandsInTheCentre_AtItsDistance()
    {
        var rot = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f);
        var pos = new Vector3(3, 4, 5);
        var (view, proj) = Setup(pos, rot);
        // Forward is +Z turned by the camera's rotation. The roll and pitch in it make sure the
        // distance of 12 is measured along the view and not along a world axis.
        var ahead = pos + Vector3.Transform(Vector3.UnitZ, rot) * 12f;
        var s = CameraMath.WorldToScreen(ahead, view, proj, Screen);
        Assert.Equal(360f, s.X, 2);
        Assert.Equal(640f, s.Y, 2);
        Assert.Equal(12f, s.Z, 3);
    }

    [Fact]
    public void Orientation_UpIsUp_RightIsRight_AndTheFieldOfViewReachesTheEdge()
    {
        // Identity camera at the origin looks down +Z; +Y shows at the top (small y), +X on the right.
        var (view, proj) = Setup(Vector3.Zero, Quaternion.Identity);
        // Half of the 60 degree field of view is 30 degrees, so at distance 10 the upper edge lies
        // 10 * tan(30°) = 5.77 above the axis and must land on y = 0.
        float d = 10f, half = d * MathF.Tan(30f * MathF.PI / 180f);
        var top = CameraMath.WorldToScreen(new Vector3(0, half, d), view, proj, Screen);
        Assert.Equal(0f, top.Y, 1);
        var right = CameraMath.WorldToScreen(new Vector3(1, 0, d), view, proj, Screen);
        Assert.True(right.X > 360f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);   // turning right (+yaw) moves things left
        var (tv, tp) = Setup(Vector3.Zero, turned);
        Assert.True(CameraMath.WorldToScreen(new Vector3(0, 0, d), tv, tp, Screen).X < 360f);
        // A point behind the camera can still yield x and y values, so callers have to tell it by
        // its negative Z.
        var behind = CameraMath.WorldToScreen(new Vector3(0, 0, -5), view, proj, Screen);
        Assert.True(behind.Z < 0f);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 5f)]
    [InlineData(false, 720f, 1280f, 40f)]
    [InlineData(false, 100.5f, 900.25f, 0.5f)]
    [InlineData(true, 17f, 1200f, 8f)]
    [InlineData(true, 360f, 640f, 3f)]
    public void ScreenToWorld_InvertsWorldToScreen(bool ortho, float x, float y, float z)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.4f, 0f);
        var pos = new Vector3(-2, 7, 1);
        var (view, proj) = Setup(pos, rot, ortho);
        // The offset and the different proportions catch a conversion that forgets the viewport's
        // origin or size. Some inputs, such as (0, 0), lie outside this rectangle and must still
        // convert both ways.
        var viewport = new PixelRect(100, 50, 500, 900);
        var world = CameraMath.ScreenToWorld(new Vector3(x, y, z), pos, rot, proj, ortho, viewport);
        var back = CameraMath.WorldToScreen(world, view, proj, viewport);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void RayThroughAPixel_PassesThroughThePointDrawnThere()
    {
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, -0.5f, 0f);
        var pos = new Vector3(0, 10, -10);
        var (view, proj) = Setup(pos, rot);
        var target = new Vector3(1.5f, 0.25f, 3f);
        var s = CameraMath.WorldToScreen(target, view, proj, Screen);
        var ray = CameraMath.ScreenToRay(new Vector2(s.X, s.Y), pos, rot, proj, false, Screen);
        var toTarget = Vector3.Normalize(target - pos);
        // A dot product above 0.99999 allows an angle of about a quarter of a degree between the
        // ray and the true direction.
        Assert.True(Vector3.Dot(ray.Direction, toTarget) > 0.99999f);
        Assert.Equal(pos, ray.Origin);
    }

    [Fact]
    public void DegenerateSettings_StillGiveFiniteMatrices()
    {
        // Zero angle, zero size, a NaN aspect and a far plane in front of nothing usable would
        // normally end in a division by zero or spread NaN through the matrix.
        var proj = CameraMath.Projection(false, 0f, 0f, float.NaN, 0f, -1f);
        Assert.True(float.IsFinite(proj.M11) && float.IsFinite(proj.M22) && float.IsFinite(proj.M33));
    }
}
