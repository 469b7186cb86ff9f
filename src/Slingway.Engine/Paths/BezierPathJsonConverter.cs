/*
 * Converts paths between JSON and BezierPath, with all reading going through FromElement, which
 * can also be called on an already parsed element. Control points win over anchors when both are
 * present, and the optional settings are applied only once a path exists. Each unusable value is
 * logged and then replaced, skipped or ignored, so one bad entry does not stop a level loading.
 * Write emits the same property names, choosing anchors or points by whether the handles are
 * automatic.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Paths;

/// <summary>
/// Reads and writes paths for level data: <c>{"closed":false,"anchors":[[0,0,0],[10,0,5]]}</c> places handles
/// automatically; <c>{"points":[anchor, handle, handle, anchor, ...]}</c> gives them explicitly. Optional
/// "normalsAngle", "flipNormals", "vertexSpacing", "autoHandleScale". Bad content is logged and read as the
/// nearest sound path (a wrong number of control points reads them as anchors; fewer than two anchors make a
/// path of zero length at the one given, or at the origin).
/// </summary>
public sealed class BezierPathJsonConverter : JsonConverter<BezierPath>
{
    public override BezierPath? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        using var doc = JsonDocument.ParseValue(ref reader);
        // The path must be complete before this returns, because the element is unusable once the
        // document is disposed. FromElement keeps only copied vectors and numbers.
        return FromElement(doc.RootElement);
    }

    /// <summary>Builds a path from a parsed content value; never throws on bad content.</summary>
    public static BezierPath FromElement(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Warning($"Bezier path: expected an object, got {root.ValueKind}; using an empty path at the origin.");
            return Degenerate(Vector3.Zero);
        }

        // Only a literal true closes the path; a missing value, 1 or "true" leaves it open without
        // a warning.
        bool closed = JsonValues.TryGetProperty(root, "closed", out var ce) && ce.ValueKind == JsonValueKind.True;
        BezierPath path;
        if (JsonValues.TryGetProperty(root, "points", out var pe))
        {
            var points = ReadVectors(pe, "points");
            // The count is taken after bad entries were dropped. An open path of 7 points (3·2 +
            // 1) with one unreadable entry arrives here as 6, fails the test, and those 6 all
            // become anchors.
            if (BezierPath.IsValidControlCount(points.Count, closed))
                path = BezierPath.FromControlPoints(points, closed);
            else
            {
                EngineLog.Warning($"Bezier path: {points.Count} control points do not make {(closed ? "a closed" : "an open")} path (3n{(closed ? "" : " + 1")}); reading them as anchors.");
                path = FromAnchors(points, closed);
            }
        }
        else if (JsonValues.TryGetProperty(root, "anchors", out var ae))
        {
            path = FromAnchors(ReadVectors(ae, "anchors"), closed);
        }
        else
        {
            EngineLog.Warning("Bezier path: neither \"anchors\" nor \"points\" given; using an empty path at the origin.");
            return Degenerate(Vector3.Zero);
        }

        // A missing or unreadable setting comes back as null and leaves the path's own value
        // alone, while an explicit 0 is still applied.
        if (ReadFloat(root, "autoHandleScale") is { } scale)
            path.AutoHandleScale = scale;
        if (ReadFloat(root, "normalsAngle") is { } angle)
            path.NormalsAngle = angle;
        if (JsonValues.TryGetProperty(root, "flipNormals", out var fe))
            path.FlipNormals = fe.ValueKind == JsonValueKind.True;
        if (ReadFloat(root, "vertexSpacing") is { } spacing)
        {
            if (spacing > 0f)
                path.VertexSpacing = spacing;
            else
                EngineLog.Warning($"Bezier path: vertexSpacing must be positive, got {spacing}; keeping {path.VertexSpacing}.");
        }
        return path;
    }

    private static BezierPath FromAnchors(List<Vector3> anchors, bool closed)
    {
        if (anchors.Count >= 2)
            return new BezierPath(anchors, closed && anchors.Count >= 2);
        EngineLog.Warning($"Bezier path: needs at least two anchors, got {anchors.Count}; using a path of zero length.");
        return Degenerate(anchors.Count == 1 ? anchors[0] : Vector3.Zero);
    }

    /// <summary>
    /// Four control points are the smallest open path (3·1 + 1), so putting all of them at one
    /// place gives a single segment of zero length.
    /// </summary>
    private static BezierPath Degenerate(Vector3 at) => BezierPath.FromControlPoints([at, at, at, at]);

    private static List<Vector3> ReadVectors(JsonElement e, string what)
    {
        var list = new List<Vector3>();
        if (e.ValueKind != JsonValueKind.Array)
        {
            EngineLog.Warning($"Bezier path: \"{what}\" must be an array of [x, y, z].");
            return list;
        }
        // Counts input entries, including skipped ones, so a warning names the position in the
        // JSON array and not in the shorter result list.
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (JsonValues.TryGetVector3(item, out var v))
                list.Add(v);
            else
                EngineLog.Warning($"Bezier path: {what}[{i}] is not a finite [x, y, z]; skipped.");
            i++;
        }
        return list;
    }

    /// <summary>
    /// Returns null both for an absent property and for a bad one, but logs only the bad one, since
    /// leaving a setting out is normal.
    /// </summary>
    private static float? ReadFloat(JsonElement root, string name)
    {
        if (!JsonValues.TryGetProperty(root, name, out var e))
            return null;
        if (JsonValues.TryGetFloat(e, out float f) && float.IsFinite(f))
            return f;
        EngineLog.Warning($"Bezier path: \"{name}\" is not a number; ignored.");
        return null;
    }

    public override void Write(Utf8JsonWriter writer, BezierPath value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteBoolean("closed", value.IsClosed);
        // Automatic handles can be worked out again from the anchors, so only anchors are stored,
        // with the handle scale below. Explicit handles would be lost that way, so all control
        // points are written.
        writer.WriteStartArray(value.AutoHandles ? "anchors" : "points");
        if (value.AutoHandles)
        {
            for (int i = 0; i < value.AnchorCount; i++)
                WriteVector(writer, value.GetAnchor(i));
        }
        else
        {
            foreach (var p in value.Points)
                WriteVector(writer, p);
        }
        writer.WriteEndArray();
        if (value.AutoHandles)
            writer.WriteNumber("autoHandleScale", value.AutoHandleScale);
        // A zero angle and an unset flip are left out; reading then keeps the values a new path
        // starts with.
        if (value.NormalsAngle != 0f)
            writer.WriteNumber("normalsAngle", value.NormalsAngle);
        if (value.FlipNormals)
            writer.WriteBoolean("flipNormals", true);
        writer.WriteNumber("vertexSpacing", value.VertexSpacing);
        writer.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}
