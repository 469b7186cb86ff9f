/*
 * Checks BezierPath against shapes whose answers are known by geometry: straight lines, a quarter
 * arc and full circles. Paths are built from anchors, with handles worked out by the class, or
 * from explicit control points through FromControlPoints. The tests then ask for points, tangents,
 * normals and rotations by time or distance, and for the nearest place on the path to a given
 * point. Times run from 0 to 1 along the length, and what happens outside that range depends on
 * whether the path is closed or on an EndOfPathInstruction. Near compares vectors by distance,
 * since the curves are sampled approximations.
 */
using System.Numerics;
using Slingway.Engine.Paths;

namespace Slingway.Engine.Tests.Paths;

public class BezierPathTests
{
    // Handle length that makes one cubic segment the closest match to a quarter circle.
    private const float Kappa = 0.5522847f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// An arc about the origin from +X to +Z in the ground plane. Each handle is r * Kappa long and
    /// lies along the tangent at its end.
    /// </summary>
    private static BezierPath QuarterCircle(float r = 1f) => BezierPath.FromControlPoints(
    [
        new Vector3(r, 0, 0), new Vector3(r, 0, r * Kappa), new Vector3(r * Kappa, 0, r), new Vector3(0, 0, r),
    ]);

    /// <summary>
    /// Twelve points for four segments, three per segment: an anchor and two handles. A closed path
    /// doesn't repeat its first point, as the last segment ends at it.
    /// </summary>
    private static BezierPath Circle(float r, bool vertical = false)
    {
        // Four segments with ideal handles; in the XZ plane, or standing in the XY plane (a loop-the-loop).
        Vector3 P(float x, float y) => vertical ? new Vector3(x, y, 0) : new Vector3(x, 0, y);
        float k = r * Kappa;
        return BezierPath.FromControlPoints(
        [
            P(r, 0), P(r, k), P(k, r),
            P(0, r), P(-k, r), P(-r, k),
            P(-r, 0), P(-r, -k), P(-k, -r),
            P(0, -r), P(k, -r), P(r, -k),
        ], closed: true);
    }

    [Fact]
    public void StraightPath_LengthPointsTangentAndNormal()
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(10, 0, 0)]);
        Assert.Equal(10f, path.Length, 1e-3f);
        Near(new Vector3(5, 0, 0), path.GetPointAtTime(0.5f));
        Near(new Vector3(10, 0, 0), path.GetPointAtTime(1f));
        Near(Vector3.UnitX, path.GetTangentAtTime(0.3f));
        // The normal lies in the ground plane; a quarter turn about the tangent makes it point up.
        var normal = path.GetNormalAtTime(0.3f);
        Near(-Vector3.UnitZ, normal);
        Near(Vector3.UnitY, Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)));
    }

    [Fact]
    public void AtDistance_IsByArcLength_EvenWhenAnchorsAreUnevenlySpaced()
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(1, 0, 0), new Vector3(10, 0, 0)]);
        Assert.Equal(10f, path.Length, 1e-3f);
        // The segments are 1 and 9 long. Measured by length, distance d must give x = d across
        // both, with no jump in pace at the anchor x = 1.
        for (float d = 0f; d <= 10f; d += 0.7f)
            Near(new Vector3(d, 0, 0), path.GetPointAtDistance(d), 2e-3f);
        // A quarter of the whole length is 2.5. If time were shared equally between the segments,
        // 0.25 would still lie in the first one, before x = 1.
        Near(new Vector3(2.5f, 0, 0), path.GetPointAtTime(0.25f), 2e-3f);
    }

    [Fact]
    public void QuarterCircle_LengthAndPointsMatchTheArc()
    {
        var path = QuarterCircle(2f);
        Assert.Equal(MathF.PI, path.Length, 2e-3f); // 2π·2/4
        // Each point of the arc must be 2 from the origin, which is the centre.
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(2f, path.GetPointAtTime(t).Length(), 1e-3f);
        Near(new Vector3(MathF.Sqrt(2f), 0, MathF.Sqrt(2f)), path.GetPointAtTime(0.5f), 2e-3f);
        // Tangent at 45° runs along (−1, 0, 1).
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), path.GetTangentAtTime(0.5f), 1e-3f);
    }

    [Fact]
    public void Closest_PointTimeAndDistance()
    {
        var arc = QuarterCircle();
        // The query lies outside the arc, on its 45° line. Being 0.5 above the plane doesn't
        // change which point is nearest.
        Near(new Vector3(0.70710677f, 0, 0.70710677f), arc.GetClosestPointOnPath(new Vector3(3, 0.5f, 3)), 1e-3f);
        Assert.Equal(0.5f, arc.GetClosestTimeOnPath(new Vector3(3, 0, 3)), 1e-3f);

        var line = new BezierPath([Vector3.Zero, new Vector3(10, 0, 0)]);
        Assert.Equal(3f, line.GetClosestDistanceAlongPath(new Vector3(3, 5, -2)), 1e-3f);
        // An uneven value shows that the answer is worked out between samples and not rounded to
        // the nearest one.
        Assert.Equal(3.33f, line.GetClosestDistanceAlongPath(new Vector3(3.33f, 1, 0)), 1e-3f);
        // Beyond the ends the nearest point is the end itself.
        Assert.Equal(1f, line.GetClosestTimeOnPath(new Vector3(15, 3, 0)), 1e-4f);
        Assert.Equal(0f, line.GetClosestDistanceAlongPath(new Vector3(-4, 0, 1)), 1e-4f);
        Near(new Vector3(10, 0, 0), line.GetClosestPointOnPath(new Vector3(15, 3, 0)));
    }

    [Fact]
    public void ClosedLoop_WrapsTimesAndDistances()
    {
        var circle = Circle(5f);
        float length = circle.Length;
        Assert.Equal(2f * MathF.PI * 5f, length, 0.02f);
        Near(circle.GetPointAtTime(0f), circle.GetPointAtTime(1f));
        Near(new Vector3(5, 0, 0), circle.GetPointAtTime(0f));
        Near(circle.GetPointAtTime(0.25f), circle.GetPointAtTime(1.25f));
        Near(circle.GetPointAtTime(0.75f), circle.GetPointAtTime(-0.25f));
        // Time -0.25 is the same as 0.75, three quarters of the way round from +X through +Z and
        // -X, which is -Z.
        Near(new Vector3(0, 0, -5), circle.GetPointAtTime(-0.25f), 5e-3f);
        Near(circle.GetPointAtDistance(length - 1f), circle.GetPointAtDistance(-1f));

        // Just before the seam the closest distance is near the full length, not clamped to the start.
        var beforeSeam = circle.GetPointAtDistance(length - 0.3f);
        // The circle is centred on the origin, so scaling by 1.1 moves the point straight outwards
        // and leaves its nearest place on the path unchanged.
        Assert.Equal(length - 0.3f, circle.GetClosestDistanceAlongPath(beforeSeam * 1.1f), 5e-3f);
    }

    /// <summary>
    /// Loop keeps the fraction, so 1.25 becomes 0.25. Reverse runs back and forth with a period of
    /// 2: 1.25 is 0.25 past the end and gives 0.75, and 2.25 is on its way forward again at 0.25.
    /// Stop holds the value between 0 and 1, and exactly 1 stays at the end.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop, -0.25f, 0.75f)]
    [InlineData(EndOfPathInstruction.Loop, 1.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Reverse, -0.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Reverse, 1.25f, 0.75f)]
    [InlineData(EndOfPathInstruction.Reverse, 2.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Stop, -0.25f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 1.25f, 1f)]
    [InlineData(EndOfPathInstruction.Stop, 1f, 1f)]
    public void EndOfPathInstruction_MapsOutOfRangeTimes(EndOfPathInstruction end, float time, float expectedX)
    {
        // The line is 1 long, so time and distance are the same number and one expected X serves
        // both queries.
        var line = new BezierPath([Vector3.Zero, new Vector3(1, 0, 0)]);
        Near(new Vector3(expectedX, 0, 0), line.GetPointAtTime(time, end));
        Near(new Vector3(expectedX, 0, 0), line.GetPointAtDistance(time, end));
    }

    [Fact]
    public void VerticalLoop_NormalsStayOnTheSideAllTheWayRound()
    {
        // An up-based normal would flip at the top of a loop; a rotation-minimising one stays ±Z throughout.
        var loop = Circle(4f, vertical: true);
        var first = loop.GetNormalAtTime(0f);
        // Either side is accepted for the first normal; what matters is that the later ones keep
        // its sign.
        Assert.Equal(1f, MathF.Abs(first.Z), 1e-3f);
        for (float t = 0f; t <= 1f; t += 0.02f)
        {
            var n = loop.GetNormalAtTime(t);
            // Z is compared with its sign, so a normal that flipped over would be off by 2 and
            // fail.
            Assert.Equal(first.Z, n.Z, 1e-2f);
            Assert.Equal(0f, Vector3.Dot(n, loop.GetTangentAtTime(t)), 1e-3f);
        }
    }

    [Fact]
    public void RotationAtTime_FacesAlongTheTangentWithUpFromTheNormal()
    {
        var arc = QuarterCircle(3f);
        var q = arc.GetRotationAtTime(0.5f);
        // The rotation takes local +Z to the tangent and local +Y to the path's up, which is world
        // up for a curve in the ground plane.
        Near(arc.GetTangentAtTime(0.5f), Vector3.Transform(Vector3.UnitZ, q), 1e-3f);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), 1e-3f);
    }

    [Fact]
    public void AutomaticHandles_PassThroughEveryAnchorSmoothly_AndFollowEdits()
    {
        var anchors = new[] { Vector3.Zero, new Vector3(4, 0, 2), new Vector3(8, 1, 0), new Vector3(12, 0, 3) };
        var path = new BezierPath(anchors);
        Assert.Equal(3, path.SegmentCount);
        // An open path has 3 points per segment and one more to end it: 3 * 3 + 1 = 10.
        Assert.Equal(10, path.PointCount);
        for (int i = 0; i < anchors.Length; i++)
            Near(anchors[i], path.GetClosestPointOnPath(anchors[i]), 2e-3f);
        // Smooth at an inner anchor: the handles on either side are collinear with it.
        var inHandle = path.Points[2] - path.Points[3];
        var outHandle = path.Points[4] - path.Points[3];
        Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(inHandle), Vector3.Normalize(outHandle)), 1e-4f);

        float before = path.Length;
        int version = path.Version;
        // The index counts anchors, not control points, so 3 is the last one. It moves 18 along X,
        // from 12 to 30, so the length must grow by well over 15, and Version must change to show
        // the edit.
        path.SetAnchor(3, new Vector3(30, 0, 3));
        Assert.True(path.Length > before + 15f);
        Assert.NotEqual(version, path.Version);

        path.IsClosed = true;
        // Closing adds a segment from the last anchor back to the first.
        Assert.Equal(4, path.SegmentCount);
        Near(path.GetPointAtTime(0f), path.GetPointAtTime(1f));
    }

    [Fact]
    public void ControlPointCountsAreChecked()
    {
        // An open path needs 3n + 1 points, so 2 are refused; a closed one needs a multiple of 3,
        // so 4 are refused. A single anchor makes no segment.
        Assert.Throws<ArgumentException>(() => BezierPath.FromControlPoints([Vector3.Zero, Vector3.One]));
        Assert.Throws<ArgumentException>(() => BezierPath.FromControlPoints([Vector3.Zero, Vector3.One, Vector3.One, Vector3.Zero], closed: true));
        Assert.Throws<ArgumentException>(() => new BezierPath([Vector3.Zero]));
    }

    [Fact]
    public void ZeroLengthPath_AnswersWithItsPoint()
    {
        var p = new Vector3(1, 2, 3);
        // With all four points equal the length is 0 and there is no direction. Queries must still
        // give the point, time 0 and a finite tangent, not the NaN that a division by the length
        // would bring.
        var dot = BezierPath.FromControlPoints([p, p, p, p]);
        Assert.Equal(0f, dot.Length);
        Assert.Equal(p, dot.GetPointAtTime(0.7f));
        Assert.Equal(0f, dot.GetClosestTimeOnPath(Vector3.Zero));
        Assert.True(float.IsFinite(dot.GetTangentAtTime(0.5f).Length()));
    }

    [Fact]
    public void Queries_AllocateNothingOnceSampled()
    {
        var circle = Circle(10f);
        // Reading Length first gets the sampling done before the measurement starts.
        _ = circle.Length;
        var sum = Vector3.Zero;
        int i = 0;
        Assert.Equal(0, SteadyState.AllocatedBytes(500, () =>
        {
            // Over 500 runs the times go from -2 to about 4.5 and the distances to about 150, more
            // than twice round a circle of about 62.8, so the wrapping is measured as well.
            sum += circle.GetPointAtTime(i * 0.013f - 2f);
            sum += circle.GetNormalAtDistance(i * 0.3f);
            sum.X += circle.GetClosestDistanceAlongPath(new Vector3(i % 7, 0, 3));
            i++;
        }));
        Assert.True(float.IsFinite(sum.X));
    }
}
