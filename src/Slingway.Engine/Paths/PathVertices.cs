using System.Numerics;

namespace Slingway.Engine.Paths;

/// <summary>
/// Evenly spaced samples of a bezier path by distance, with the curve parameter of each sample so that queries
/// between samples land exactly on the curve. Built once per path change.
/// </summary>
internal sealed class PathVertices
{
    private const int MaxVertices = 100_000;
    private const int MaxTableEntries = 400_000;

    private readonly Vector3[] controls;
    private readonly int segmentCount;

    public readonly Vector3[] Positions;
    public readonly Vector3[] Tangents;
    public readonly Vector3[] Normals;
    /// <summary>Global curve parameter of each vertex: segment index + local parameter.</summary>
    public readonly float[] Parameters;
    public readonly float Length;
    /// <summary>Distance between neighbouring vertices (all equal).</summary>
    public readonly float Step;

    public int Count => Positions.Length;

    public PathVertices(IReadOnlyList<Vector3> points, bool closed, float spacing, float normalsAngle, bool flipNormals)
    {
        segmentCount = closed ? points.Count / 3 : (points.Count - 1) / 3;
        controls = new Vector3[segmentCount * 3 + 1];
        for (int i = 0; i < controls.Length; i++)
            controls[i] = points[i % points.Count];

        // Dense table from curve parameter to distance; chords at a quarter of the vertex spacing keep the
        // distance error far below the spacing itself.
        var table = BuildDistanceTable(spacing, out Length);
        var tableParams = table.Params;
        var tableDistances = table.Distances;

        int intervals = Length > 0f ? (int)Math.Clamp(MathF.Ceiling(Length / Math.Max(spacing, 1e-4f)), 1, MaxVertices) : 1;
        Step = Length / intervals;
        int count = intervals + 1;
        Positions = new Vector3[count];
        Tangents = new Vector3[count];
        Normals = new Vector3[count];
        Parameters = new float[count];

        int cursor = 0;
        for (int i = 0; i < count; i++)
        {
            double d = i == intervals ? Length : (double)Length * i / intervals;
            while (cursor < tableDistances.Length - 2 && tableDistances[cursor + 1] < d)
                cursor++;
            double d0 = tableDistances[cursor], d1 = tableDistances[cursor + 1];
            double f = d1 > d0 ? Math.Clamp((d - d0) / (d1 - d0), 0.0, 1.0) : 0.0;
            float g = (float)(tableParams[cursor] + (tableParams[cursor + 1] - tableParams[cursor]) * f);
            if (i == intervals)
                g = segmentCount;
            Parameters[i] = g;
            Positions[i] = Evaluate(g);
            Tangents[i] = TangentAt(g);
        }

        BuildNormals(closed, normalsAngle, flipNormals);
    }

    public Vector3 Evaluate(float g)
    {
        Locate(g, out int s, out float u);
        return Bezier(controls[s * 3], controls[s * 3 + 1], controls[s * 3 + 2], controls[s * 3 + 3], u);
    }

    /// <summary>Unit tangent at parameter <paramref name="g"/>, robust where a handle sits on its anchor.</summary>
    public Vector3 TangentAt(float g)
    {
        Locate(g, out int s, out float u);
        var p0 = controls[s * 3];
        var p1 = controls[s * 3 + 1];
        var p2 = controls[s * 3 + 2];
        var p3 = controls[s * 3 + 3];
        var d = Derivative(p0, p1, p2, p3, u);
        if (d.LengthSquared() > 1e-12f)
            return Vector3.Normalize(d);
        // Zero derivative at an end with a collapsed handle: the chord to the next distinct control point.
        var chord = u < 0.5f ? (p2 != p0 ? p2 - p0 : p3 - p0) : (p1 != p3 ? p3 - p1 : p3 - p0);
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>Vertex index and fraction towards the next vertex for a distance in [0, Length].</summary>
    public void LocateDistance(float distance, out int index, out float fraction)
    {
        if (Step <= 0f || distance <= 0f)
        {
            index = 0;
            fraction = 0f;
            return;
        }
        float x = distance / Step;
        index = (int)x;
        if (index >= Count - 1)
        {
            index = Count - 2;
            fraction = 1f;
            return;
        }
        fraction = x - index;
    }

    public float ParameterAtDistance(float distance)
    {
        if (Count == 1)
            return 0f;
        LocateDistance(distance, out int i, out float f);
        return Parameters[i] + (Parameters[i + 1] - Parameters[i]) * f;
    }

    public Vector3 NormalAtDistance(float distance, Vector3 tangent)
    {
        if (Count == 1)
            return Normals[0];
        LocateDistance(distance, out int i, out float f);
        var n = Vector3.Lerp(Normals[i], Normals[i + 1], f);
        // Keep it at right angles to the exact tangent.
        n -= tangent * Vector3.Dot(n, tangent);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Normals[i];
    }

    private void Locate(float g, out int segment, out float u)
    {
        if (segmentCount == 0)
        {
            segment = 0;
            u = 0f;
            return;
        }
        if (g <= 0f)
        {
            segment = 0;
            u = 0f;
            return;
        }
        if (g >= segmentCount)
        {
            segment = segmentCount - 1;
            u = 1f;
            return;
        }
        segment = (int)g;
        u = g - segment;
    }

    private (double[] Params, double[] Distances) BuildDistanceTable(float spacing, out float length)
    {
        if (segmentCount == 0)
        {
            length = 0f;
            return ([0.0, 0.0], [0.0, 0.0]);
        }

        var perSegment = new int[segmentCount];
        long total = 0;
        for (int s = 0; s < segmentCount; s++)
        {
            float net = Vector3.Distance(controls[s * 3], controls[s * 3 + 1])
                      + Vector3.Distance(controls[s * 3 + 1], controls[s * 3 + 2])
                      + Vector3.Distance(controls[s * 3 + 2], controls[s * 3 + 3]);
            perSegment[s] = (int)Math.Clamp(MathF.Ceiling(net / Math.Max(spacing, 1e-4f) * 4f), 16f, 65_536f);
            total += perSegment[s];
        }
        if (total > MaxTableEntries)
        {
            double scale = (double)MaxTableEntries / total;
            total = 0;
            for (int s = 0; s < segmentCount; s++)
            {
                perSegment[s] = Math.Max(16, (int)(perSegment[s] * scale));
                total += perSegment[s];
            }
        }

        var parameters = new double[total + 1];
        var distances = new double[total + 1];
        int k = 0;
        double run = 0.0;
        var previous = controls[0];
        for (int s = 0; s < segmentCount; s++)
        {
            var p0 = controls[s * 3];
            var p1 = controls[s * 3 + 1];
            var p2 = controls[s * 3 + 2];
            var p3 = controls[s * 3 + 3];
            int m = perSegment[s];
            for (int j = s == 0 ? 0 : 1; j <= m; j++)
            {
                float u = (float)j / m;
                var p = Bezier(p0, p1, p2, p3, u);
                run += Vector3.Distance(previous, p);
                previous = p;
                parameters[k] = s + (double)j / m;
                distances[k] = run;
                k++;
            }
        }
        length = (float)run;
        return (parameters, distances);
    }

    // Rotation-minimising frames by double reflection: the normal turns only as much as the tangent forces it to,
    // so loops and ramps keep a steady side normal. A flat path gets normals lying in its plane (cross(up, tangent)).
    private void BuildNormals(bool closed, float normalsAngle, bool flipNormals)
    {
        int n = Count;
        // Start from the side direction (cross(up, tangent)) of the first sample that is not vertical, so a path
        // that starts straight up still gets a normal at the side, not one in its own plane.
        var t0 = Tangents[0];
        var r = Vector3.Zero;
        for (int i = 0; i < n && r.LengthSquared() < 1e-6f; i++)
        {
            r = Vector3.Cross(Vector3.UnitY, Tangents[i]);
            r -= t0 * Vector3.Dot(r, t0);
        }
        if (r.LengthSquared() < 1e-6f)
            r = Vector3.Cross(Vector3.UnitZ, t0);
        Normals[0] = Vector3.Normalize(r);

        for (int i = 0; i < n - 1; i++)
        {
            var v1 = Positions[i + 1] - Positions[i];
            float c1 = Vector3.Dot(v1, v1);
            var ri = Normals[i];
            Vector3 next;
            if (c1 < 1e-12f)
                next = ri;
            else
            {
                var rl = ri - (2f / c1) * Vector3.Dot(v1, ri) * v1;
                var tl = Tangents[i] - (2f / c1) * Vector3.Dot(v1, Tangents[i]) * v1;
                var v2 = Tangents[i + 1] - tl;
                float c2 = Vector3.Dot(v2, v2);
                next = c2 < 1e-12f ? rl : rl - (2f / c2) * Vector3.Dot(v2, rl) * v2;
            }
            var t = Tangents[i + 1];
            next -= t * Vector3.Dot(next, t);
            Normals[i + 1] = next.LengthSquared() > 1e-12f ? Vector3.Normalize(next) : ri;
        }

        float twist = 0f;
        if (closed && n > 2 && Length > 0f)
        {
            // The frame does not come back to itself around a closed path; spread the mismatch along it.
            var last = Normals[n - 1];
            var first = Normals[0];
            twist = MathF.Atan2(Vector3.Dot(Vector3.Cross(last, first), Tangents[n - 1]), Vector3.Dot(last, first));
        }

        float offset = normalsAngle * (MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            float fraction = n > 1 ? (float)i / (n - 1) : 0f;
            float angle = offset + twist * fraction;
            var normal = Normals[i];
            if (angle != 0f)
                normal = Vector3.Normalize(Vector3.Transform(normal, Quaternion.CreateFromAxisAngle(Tangents[i], angle)));
            Normals[i] = flipNormals ? -normal : normal;
        }
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    private static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return 3f * v * v * (p1 - p0) + 6f * v * u * (p2 - p1) + 3f * u * u * (p3 - p2);
    }
}
