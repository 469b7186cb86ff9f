using System.Numerics;
using System.Text.Json.Serialization;

namespace Slingway.Engine.Paths;

/// <summary>
/// A chain of cubic bezier segments through anchors, open or closed. Control points are stored as
/// anchor, handle, handle, anchor, ... (3n + 1 points open; closed paths add the two handles back to the first
/// anchor, 3n points). With <see cref="AutoHandles"/> the handles follow the anchors.
/// </summary>
/// <remarks>
/// Time t runs from 0 to 1 by distance along the whole path (t = distance / <see cref="Length"/>), so equal steps in
/// t are equal steps along the road. Queries go through evenly spaced samples (every <see cref="VertexSpacing"/>),
/// built on first use after a change, but every returned point lies on the curve itself. Queries allocate nothing.
/// </remarks>
[JsonConverter(typeof(BezierPathJsonConverter))]
public sealed class BezierPath
{
    private readonly List<Vector3> points = [];
    private bool isClosed;
    private bool autoHandles;
    private float autoHandleScale = 0.4f;
    private float normalsAngle;
    private bool flipNormals;
    private float vertexSpacing = 0.1f;
    private PathVertices? vertices;

    /// <summary>A path through <paramref name="anchors"/> (at least two) with automatic handles.</summary>
    public BezierPath(IEnumerable<Vector3> anchors, bool closed = false)
    {
        var list = anchors.ToList();
        if (list.Count < 2)
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        points.Add(list[0]);
        for (int i = 1; i < list.Count; i++)
        {
            points.Add(list[i - 1]);
            points.Add(list[i]);
            points.Add(list[i]);
        }
        if (closed)
        {
            points.Add(list[^1]);
            points.Add(list[0]);
        }
        isClosed = closed;
        autoHandles = true;
        RecomputeHandles();
    }

    private BezierPath(List<Vector3> controlPoints, bool closed)
    {
        points = controlPoints;
        isClosed = closed;
    }

    /// <summary>
    /// A path from explicit control points: anchor, handle, handle, anchor, ... (3n + 1 points, n ≥ 1, when open;
    /// 3n points, n ≥ 2, when closed, the last two being the handles back to the first anchor).
    /// </summary>
    public static BezierPath FromControlPoints(IEnumerable<Vector3> controlPoints, bool closed = false)
    {
        var list = controlPoints.ToList();
        if (!IsValidControlCount(list.Count, closed))
            throw new ArgumentException(
                closed ? "A closed path needs 3n control points (n >= 2)." : "An open path needs 3n + 1 control points (n >= 1).",
                nameof(controlPoints));
        return new BezierPath(list, closed);
    }

    internal static bool IsValidControlCount(int count, bool closed) =>
        closed ? count >= 6 && count % 3 == 0 : count >= 4 && count % 3 == 1;

    /// <summary>Raised after any change to the shape or the sampling.</summary>
    public event Action<BezierPath>? Changed;

    /// <summary>Incremented on every change; lets holders of derived data see that it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>The control points (anchors and handles).</summary>
    public IReadOnlyList<Vector3> Points => points;

    public int PointCount => points.Count;

    public int SegmentCount => isClosed ? points.Count / 3 : (points.Count - 1) / 3;

    public int AnchorCount => isClosed ? points.Count / 3 : (points.Count + 2) / 3;

    public Vector3 GetAnchor(int anchorIndex) => points[anchorIndex * 3];

    /// <summary>The four control points of a segment.</summary>
    public (Vector3 A0, Vector3 H0, Vector3 H1, Vector3 A1) GetSegment(int segmentIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segmentIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(segmentIndex, SegmentCount);
        int i = segmentIndex * 3;
        return (points[i], points[i + 1], points[i + 2], points[(i + 3) % points.Count]);
    }

    /// <summary>Whether the path runs from its last anchor back to the first.</summary>
    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (value == isClosed)
                return;
            if (value)
            {
                // Handles mirrored through their anchors keep the joins smooth.
                var last = points[^1];
                var first = points[0];
                points.Add(last * 2f - points[^2]);
                points.Add(first * 2f - points[1]);
            }
            else
            {
                points.RemoveRange(points.Count - 2, 2);
            }
            isClosed = value;
            if (autoHandles)
                RecomputeHandles();
            MarkChanged();
        }
    }

    /// <summary>When set, handles are placed automatically from the anchors after every change.</summary>
    public bool AutoHandles
    {
        get => autoHandles;
        set
        {
            if (value == autoHandles)
                return;
            autoHandles = value;
            if (value)
            {
                RecomputeHandles();
                MarkChanged();
            }
        }
    }

    /// <summary>Length of an automatic handle as a fraction of the distance to the neighbouring anchor.</summary>
    public float AutoHandleScale
    {
        get => autoHandleScale;
        set
        {
            autoHandleScale = Math.Clamp(value, 0f, 1f);
            if (autoHandles)
            {
                RecomputeHandles();
                MarkChanged();
            }
        }
    }

    /// <summary>Extra turn of every normal about the tangent, in degrees.</summary>
    public float NormalsAngle
    {
        get => normalsAngle;
        set
        {
            normalsAngle = value;
            MarkChanged();
        }
    }

    /// <summary>Whether normals point the other way.</summary>
    public bool FlipNormals
    {
        get => flipNormals;
        set
        {
            flipNormals = value;
            MarkChanged();
        }
    }

    /// <summary>Distance between the samples used for queries (world units); smaller is more precise.</summary>
    public float VertexSpacing
    {
        get => vertexSpacing;
        set
        {
            vertexSpacing = float.IsFinite(value) && value > 0f ? value : 0.1f;
            MarkChanged();
        }
    }

    /// <summary>Moves a control point. Moving an anchor carries its handles along.</summary>
    public void SetPoint(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, points.Count);
        if (index % 3 == 0)
        {
            var delta = position - points[index];
            if (index + 1 < points.Count)
                points[index + 1] += delta;
            if (index - 1 >= 0)
                points[index - 1] += delta;
            else if (isClosed)
                points[^1] += delta;
        }
        points[index] = position;
        if (autoHandles)
            RecomputeHandles();
        MarkChanged();
    }

    /// <summary>Moves an anchor and its handles.</summary>
    public void SetAnchor(int anchorIndex, Vector3 position) => SetPoint(anchorIndex * 3, position);

    /// <summary>Appends an anchor at the end of the path (before the closing segment of a closed path).</summary>
    public void AddAnchor(Vector3 anchor)
    {
        if (isClosed)
        {
            int lastAnchor = points.Count - 3;
            var prev = points[lastAnchor];
            points.InsertRange(points.Count - 2, [Vector3.Lerp(prev, anchor, 1f / 3f), Vector3.Lerp(prev, anchor, 2f / 3f), anchor]);
        }
        else
        {
            var last = points[^1];
            var handle = last * 2f - points[^2];
            points.Add(handle);
            points.Add((handle + anchor) * 0.5f);
            points.Add(anchor);
        }
        if (autoHandles)
            RecomputeHandles();
        MarkChanged();
    }

    /// <summary>A copy of this path with every control point transformed (bezier curves stay exact under affine maps).</summary>
    public BezierPath Transformed(in Matrix4x4 matrix)
    {
        var copy = new List<Vector3>(points.Count);
        foreach (var p in points)
            copy.Add(Vector3.Transform(p, matrix));
        return new BezierPath(copy, isClosed)
        {
            autoHandleScale = autoHandleScale,
            normalsAngle = normalsAngle,
            flipNormals = flipNormals,
            vertexSpacing = vertexSpacing,
        };
    }

    /// <summary>Length of the whole path.</summary>
    public float Length => Vertices.Length;

    /// <summary>Number of evenly spaced samples.</summary>
    public int VertexCount => Vertices.Count;

    /// <summary>The evenly spaced samples from start to end (a closed path repeats its start at the end).</summary>
    public ReadOnlySpan<Vector3> VertexPositions => Vertices.Positions;

    public Vector3 GetVertex(int index) => Vertices.Positions[index];

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetPointAtDistance(t * Length, end);

    public Vector3 GetTangentAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetTangentAtDistance(t * Length, end);

    public Vector3 GetNormalAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetNormalAtDistance(t * Length, end);

    /// <summary>Rotation whose forward (+Z) is the tangent and whose up is the normal turned a quarter about it.</summary>
    public Quaternion GetRotationAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetRotationAtDistance(t * Length, end);

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var v = Vertices;
        return v.Evaluate(v.ParameterAtDistance(MapDistance(distance, end)));
    }

    public Vector3 GetTangentAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var v = Vertices;
        return v.TangentAt(v.ParameterAtDistance(MapDistance(distance, end)));
    }

    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var v = Vertices;
        float d = MapDistance(distance, end);
        return v.NormalAtDistance(d, v.TangentAt(v.ParameterAtDistance(d)));
    }

    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var v = Vertices;
        float d = MapDistance(distance, end);
        var forward = v.TangentAt(v.ParameterAtDistance(d));
        var normal = v.NormalAtDistance(d, forward);
        var up = Vector3.Cross(forward, normal);
        // Columns right, up, forward make the rotation matrix (row-vector convention of System.Numerics).
        var right = Vector3.Cross(up, forward);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The point of the path nearest to <paramref name="position"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 position) => GetPointAtDistance(GetClosestDistanceAlongPath(position), EndOfPathInstruction.Stop);

    /// <summary>Time (0 to 1) of the point of the path nearest to <paramref name="position"/>.</summary>
    public float GetClosestTimeOnPath(Vector3 position)
    {
        float length = Length;
        return length > 0f ? GetClosestDistanceAlongPath(position) / length : 0f;
    }

    /// <summary>Distance along the path of the point nearest to <paramref name="position"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 position)
    {
        var v = Vertices;
        if (v.Count < 2 || v.Length <= 0f)
            return 0f;

        // Nearest point of the sample polyline, then a golden-section search on the curve around it.
        var pos = v.Positions;
        float best = float.MaxValue;
        float bestDistance = 0f;
        for (int i = 0; i < pos.Length - 1; i++)
        {
            var a = pos[i];
            var ab = pos[i + 1] - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(a + ab * f, position);
            if (d2 < best)
            {
                best = d2;
                bestDistance = (i + f) * v.Step;
            }
        }

        float lo = bestDistance - v.Step;
        float hi = bestDistance + v.Step;
        if (!isClosed)
        {
            lo = Math.Max(lo, 0f);
            hi = Math.Min(hi, v.Length);
        }
        const float invPhi = 0.618034f;
        float x1 = hi - invPhi * (hi - lo);
        float x2 = lo + invPhi * (hi - lo);
        float f1 = DistanceSquaredAt(x1, position);
        float f2 = DistanceSquaredAt(x2, position);
        for (int k = 0; k < 30 && hi - lo > 1e-6f; k++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - invPhi * (hi - lo);
                f1 = DistanceSquaredAt(x1, position);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + invPhi * (hi - lo);
                f2 = DistanceSquaredAt(x2, position);
            }
        }
        float result = (lo + hi) * 0.5f;
        return isClosed ? MapDistance(result, EndOfPathInstruction.Loop) : Math.Clamp(result, 0f, v.Length);
    }

    private float DistanceSquaredAt(float distance, Vector3 position) =>
        Vector3.DistanceSquared(GetPointAtDistance(distance, isClosed ? EndOfPathInstruction.Loop : EndOfPathInstruction.Stop), position);

    /// <summary>Maps any distance into [0, Length] by the end-of-path instruction.</summary>
    public float MapDistance(float distance, EndOfPathInstruction end)
    {
        float length = Vertices.Length;
        if (length <= 0f || float.IsNaN(distance))
            return 0f;
        if (distance >= 0f && distance <= length)
            return distance;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
            {
                float r = distance - MathF.Floor(distance / length) * length;
                return r >= length ? 0f : r;
            }
            case EndOfPathInstruction.Reverse:
            {
                float doubled = distance - MathF.Floor(distance / (2f * length)) * (2f * length);
                return length - MathF.Abs(doubled - length);
            }
            default:
                return Math.Clamp(distance, 0f, length);
        }
    }

    private PathVertices Vertices => vertices ??= new PathVertices(points, isClosed, vertexSpacing, normalsAngle, flipNormals);

    private void MarkChanged()
    {
        vertices = null;
        Version++;
        Changed?.Invoke(this);
    }

    // Each handle points along the bisector direction of its anchor's neighbours, its length a fraction of the
    // distance to the neighbour on its side; open ends aim their single handle at the neighbour's handle.
    private void RecomputeHandles()
    {
        int anchors = AnchorCount;
        int count = points.Count;
        for (int a = 0; a < anchors; a++)
        {
            int i = a * 3;
            bool hasPrev = isClosed || a > 0;
            bool hasNext = isClosed || a < anchors - 1;
            if (!hasPrev || !hasNext)
                continue;
            var anchor = points[i];
            var prev = points[(i - 3 + count) % count];
            var next = points[(i + 3) % count];
            var toPrev = prev - anchor;
            var toNext = next - anchor;
            float dPrev = toPrev.Length();
            float dNext = toNext.Length();
            var dir = Vector3.Zero;
            if (dPrev > 0f)
                dir += toPrev / dPrev;
            if (dNext > 0f)
                dir -= toNext / dNext;
            if (dir.LengthSquared() < 1e-12f)
                dir = dPrev > 0f ? toPrev / dPrev : Vector3.Zero;
            else
                dir = Vector3.Normalize(dir);
            points[(i - 1 + count) % count] = anchor + dir * dPrev * autoHandleScale;
            points[(i + 1) % count] = anchor - dir * dNext * autoHandleScale;
        }

        if (!isClosed)
        {
            if (anchors == 2)
            {
                points[1] = Vector3.Lerp(points[0], points[3], 1f / 3f);
                points[2] = Vector3.Lerp(points[0], points[3], 2f / 3f);
            }
            else
            {
                points[1] = (points[0] + points[2]) * 0.5f;
                points[count - 2] = (points[count - 1] + points[count - 3]) * 0.5f;
            }
        }
    }
}
