/*
 * Places two vertices at each polyline point, half the width to either side, and joins
 * neighbouring pairs with two triangles. The first loop places the vertices and sums the length,
 * the second rewrites U for Stretch because that needs the finished length, and the last writes
 * the indices. The mesh's buffers are filled between BeginWrite and EndWrite. The widths and
 * colors spans may be longer than points but not shorter.
 */
using System.Numerics;

namespace Slingway.Engine.Rendering;

/// <summary>Turns a polyline into a strip of quads that faces the camera, with width and colour per point.</summary>
internal static class RibbonBuilder
{
    /// <param name="fraction">Position of each point along the ribbon, 0 at the first point and 1 at the last.</param>
    /// <param name="facing">A fixed unit direction the strip faces instead of the camera.</param>
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors,
        ReadOnlySpan<float> fraction, LineTextureMode mode, Vector3 cameraPosition, Vector3? facing = null)
    {
        int n = points.Length;
        if (n < 2) { mesh.EndWrite(0, 0, false, false, false, default); return; }
        mesh.BeginWrite(n * 2, (n - 1) * 6);
        var pos = mesh.WritableVertices;
        var nrm = mesh.WritableNormals;
        var uvs = mesh.WritableUvs;
        var col = mesh.WritableColors;
        var idx = mesh.WritableIndices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float length = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            // Clamping the neighbours gives an end point the direction of its single segment, and
            // an inner point the direction across both.
            var prev = points[Math.Max(i - 1, 0)];
            var next = points[Math.Min(i + 1, n - 1)];
            var tangent = VectorMath.SafeNormalize(next - prev);
            var toCamera = facing is { } f ? f : VectorMath.SafeNormalize(cameraPosition - p);
            var side = VectorMath.SafeNormalize(Vector3.Cross(tangent, toCamera));
            // The cross product vanishes when the strip runs along the view direction or
            // neighbouring points coincide. A vertical strip seen end-on fails here too, and so
            // takes the X axis.
            if (side == Vector3.Zero) side = VectorMath.SafeNormalize(Vector3.Cross(tangent, Vector3.UnitY));
            if (side == Vector3.Zero) side = Vector3.UnitX;
            var half = side * (widths[i] * 0.5f);
            if (i > 0) length += Vector3.Distance(points[i - 1], p);
            float u = mode == LineTextureMode.Tile ? length : fraction[i];
            pos[i * 2] = p - half;
            pos[i * 2 + 1] = p + half;
            nrm[i * 2] = nrm[i * 2 + 1] = toCamera == Vector3.Zero ? Vector3.UnitY : toCamera;
            uvs[i * 2] = new Vector2(u, 1f);
            uvs[i * 2 + 1] = new Vector2(u, 0f);
            col[i * 2] = col[i * 2 + 1] = colors[i];
            min = Vector3.Min(min, Vector3.Min(pos[i * 2], pos[i * 2 + 1]));
            max = Vector3.Max(max, Vector3.Max(pos[i * 2], pos[i * 2 + 1]));
        }
        if (mode == LineTextureMode.Stretch && length > 0f)
        {
            // Points at distances 0, 1 and 4 get U 0, 0.25 and 1. At zero length the values from
            // fraction stay, which avoids dividing by zero.
            float run = 0f;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) run += Vector3.Distance(points[i - 1], points[i]);
                uvs[i * 2].X = uvs[i * 2 + 1].X = run / length;
            }
        }
        for (int i = 0, k = 0; i < n - 1; i++, k += 6)
        {
            // The first segment gives triangles 0, 1, 2 and 1, 3, 2, which share an edge and wind
            // the same way.
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            idx[k] = l0; idx[k + 1] = r0; idx[k + 2] = l1;
            idx[k + 3] = r0; idx[k + 4] = r1; idx[k + 5] = l1;
        }
        mesh.EndWrite(n * 2, (n - 1) * 6, true, true, true, Bounds.FromMinMax(min, max));
    }
}
