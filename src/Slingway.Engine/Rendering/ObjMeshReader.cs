/*
 * Turns OBJ text into a Mesh in one pass over its lines. Read gathers positions, colours, texture
 * coordinates and normals in lists, and a face corner uses its triple of list indices to find or
 * create a vertex in a MeshBuilder, which makes the mesh at the end. Line order matters: corner
 * indices are checked against the list counts at that moment, so a face can refer only to entries
 * above it.
 */
using System.Globalization;
using System.Numerics;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Reads Wavefront OBJ text: positions (with optional vertex colours), texture coordinates, normals and polygon faces
/// (fan-triangulated, negative indices allowed). Material libraries and groups are ignored; every face lands in one mesh.
/// Malformed lines are logged and skipped.
/// </summary>
public static class ObjMeshReader
{
    /// <summary>
    /// Returns null, after logging an error, when no face corner was ever added to the builder. A
    /// malformed line by itself does not fail the load.
    /// </summary>
    public static Mesh? Read(string text, string name)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var texcoords = new List<Vector2>();
        var normals = new List<Vector3>();
        var builder = new MeshBuilder();
        // Maps a (position, texcoord, normal) triple to its builder vertex, so faces share a
        // vertex only when all three agree. A position used with two different normals becomes two
        // vertices.
        var corners = new Dictionary<(int, int, int), int>();
        var face = new List<int>();
        bool anyColor = false, missingNormals = false;
        int lineNo = 0;

        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            lineNo++;
            var line = rawLine.Trim();
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].TrimEnd();
            if (line.IsEmpty) continue;

            var parts = line.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    // A bad vertex still adds a placeholder position and colour. Faces refer to
                    // entries by number, so leaving one out would shift every later positive index
                    // by one. The texture coordinate and normal cases do the same.
                    if (parts.Length < 4 || !TryFloats(parts, 1, 3, out var p)) { Bad(name, lineNo, "vertex"); positions.Add(Vector3.Zero); colors.Add(Color.White); break; }
                    positions.Add(new Vector3(p[0], p[1], p[2]));
                    // Colours need all three numbers after x, y, z; otherwise white keeps this
                    // list the same length as the positions, which corners index with the same
                    // number.
                    if (parts.Length >= 7 && TryFloats(parts, 4, 3, out var c)) { colors.Add(new Color(c[0], c[1], c[2])); anyColor = true; }
                    else colors.Add(Color.White);
                    break;
                case "vt":
                    if (parts.Length < 2 || !TryFloats(parts, 1, Math.Min(2, parts.Length - 1), out var t)) { Bad(name, lineNo, "texture coordinate"); texcoords.Add(Vector2.Zero); break; }
                    // Files put v = 0 at the bottom of the image; ours is at the top.
                    texcoords.Add(new Vector2(t[0], 1f - (t.Length > 1 ? t[1] : 0f)));
                    break;
                case "vn":
                    if (parts.Length < 4 || !TryFloats(parts, 1, 3, out var n)) { Bad(name, lineNo, "normal"); normals.Add(Vector3.UnitY); break; }
                    var nv = new Vector3(n[0], n[1], n[2]);
                    normals.Add(nv.LengthSquared() > 0 ? Vector3.Normalize(nv) : Vector3.UnitY);
                    break;
                case "f":
                    face.Clear();
                    bool ok = parts.Length >= 4;
                    for (int i = 1; ok && i < parts.Length; i++)
                    {
                        if (!TryCorner(parts[i], positions.Count, texcoords.Count, normals.Count, out var key)) { ok = false; break; }
                        if (!corners.TryGetValue(key, out int index))
                        {
                            var nrm = key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero;
                            // One corner without a normal makes Build recompute the normals of the
                            // whole mesh, replacing those the file gave. The zero vector is only a
                            // filler until then.
                            if (key.Item3 < 0) missingNormals = true;
                            var uv = key.Item2 >= 0 ? texcoords[key.Item2] : Vector2.Zero;
                            index = builder.Add(positions[key.Item1], nrm, uv, colors[key.Item1]);
                            corners.Add(key, index);
                        }
                        face.Add(index);
                    }
                    // Triangles are written only after every corner has parsed, so a bad corner
                    // drops the whole face rather than leaving part of a polygon.
                    if (!ok) { Bad(name, lineNo, "face"); break; }
                    // Fans out from the first corner: five corners 0..4 give (0,1,2), (0,2,3) and
                    // (0,3,4).
                    for (int i = 1; i + 1 < face.Count; i++) builder.TriangleAsIs(face[0], face[i], face[i + 1]);
                    break;
                default:
                    break; // o, g, s, mtllib, usemtl and the rest carry nothing we draw
            }
        }

        if (builder.VertexCount == 0)
        {
            EngineLog.Error($"Model '{name}' has no faces; nothing loaded.");
            return null;
        }
        var mesh = builder.Build(name, recalculateNormals: missingNormals);
        // The builder was given a colour for every vertex, white by default. Setting an empty span
        // turns the colour channel off when the file held none.
        if (!anyColor) mesh.SetColors(default);
        return mesh;
    }

    private static bool TryFloats(string[] parts, int start, int count, out float[] values)
    {
        values = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Parsing is culture-invariant so that "0.5" reads the same under a comma-decimal
            // locale. NaN and infinity are refused too.
            if (start + i >= parts.Length || !float.TryParse(parts[start + i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                return false;
        }
        return true;
    }

    // "p", "p/t", "p//n" or "p/t/n", 1-based, negatives counting back from the latest entry.
    private static bool TryCorner(string token, int positionCount, int texcoordCount, int normalCount, out (int, int, int) key)
    {
        key = (-1, -1, -1);
        var fields = token.Split('/');
        if (fields.Length > 3) return false;
        if (!TryIndex(fields[0], positionCount, out int p) || p < 0) return false;
        int t = -1, n = -1;
        // An empty field is allowed and leaves -1, meaning absent, so "5//7" gives (4, -1, 6). A
        // field that is present but invalid fails the corner.
        if (fields.Length > 1 && fields[1].Length > 0 && (!TryIndex(fields[1], texcoordCount, out t) || t < 0)) return false;
        if (fields.Length > 2 && fields[2].Length > 0 && (!TryIndex(fields[2], normalCount, out n) || n < 0)) return false;
        key = (p, t, n);
        return true;
    }

    private static bool TryIndex(string s, int count, out int index)
    {
        index = -1;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0) return false;
        // With 8 entries read, 8 and -1 both give 7, while 9 and -9 fall outside the range and
        // fail.
        index = i > 0 ? i - 1 : count + i;
        return index >= 0 && index < count;
    }

    private static void Bad(string name, int line, string what) =>
        EngineLog.Warning($"Model '{name}' line {line}: malformed {what}, skipped.");
}
