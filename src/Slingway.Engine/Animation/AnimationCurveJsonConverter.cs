/*
 * Converts animation curves to and from JSON, tolerating imperfect hand-written content. Reading
 * parses the value into a temporary document and passes its root to FromElement, which can also be
 * called directly on an element parsed elsewhere. FromElement settles the wrap modes, turns
 * elements into keys through TryReadKey, sorts them, and only then fills in missing tangents,
 * because those depend on the sorted neighbours. Problems in the content's shape are logged and
 * replaced by defaults, while malformed JSON still throws from the parser. Writing emits only the
 * full object form with four numbers per key.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Animation;

/// <summary>
/// Reads and writes curves as <c>{"keys":[[time, value, inTangent, outTangent], ...], "preWrap":"Clamp",
/// "postWrap":"Loop"}</c>. A key may also be <c>[time, value]</c> (tangents follow the neighbours),
/// <c>[time, value, tangent]</c>, longer (extra numbers such as weights are ignored) or an object
/// <c>{"time","value","inTangent","outTangent"}</c>; a bare array of keys is a curve with clamped ends.
/// Tangents may be "Infinity" for steps. Bad keys and unknown wrap modes are logged and skipped.
/// </summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Keeps a null curve distinct from an empty one: FromElement would log a warning for null
        // and return an empty curve.
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        // Parsing consumes the whole value and leaves the reader on its last token, as a converter
        // must.
        using var doc = JsonDocument.ParseValue(ref reader);
        return FromElement(doc.RootElement);
    }

    /// <summary>Builds a curve from a parsed content value; never throws on bad content.</summary>
    public static AnimationCurve FromElement(JsonElement root)
    {
        var curve = new AnimationCurve();
        JsonElement keys;
        if (root.ValueKind == JsonValueKind.Array)
            keys = root;
        else if (root.ValueKind == JsonValueKind.Object)
        {
            // A missing "keys" leaves an Undefined element, which gives an empty curve without a
            // warning below; the wrap modes are still applied.
            if (!JsonValues.TryGetProperty(root, "keys", out keys))
                keys = default;
            if (JsonValues.TryGetProperty(root, "preWrap", out var pre))
                curve.PreWrapMode = ReadWrap(pre);
            if (JsonValues.TryGetProperty(root, "postWrap", out var post))
                curve.PostWrapMode = ReadWrap(post);
        }
        else
        {
            EngineLog.Warning($"Animation curve: expected an object or an array of keys, got {root.ValueKind}; using an empty curve.");
            return curve;
        }

        if (keys.ValueKind != JsonValueKind.Array)
        {
            if (keys.ValueKind != JsonValueKind.Undefined)
                EngineLog.Warning("Animation curve: \"keys\" must be an array; using an empty curve.");
            return curve;
        }

        var read = new List<Keyframe>();
        // Runs parallel to the list of read keys: both grow together, so one index serves both.
        var auto = new List<bool>();
        int index = 0;
        foreach (var k in keys.EnumerateArray())
        {
            if (TryReadKey(k, out var key, out bool autoTangents))
            {
                read.Add(key);
                auto.Add(autoTangents);
            }
            else
            {
                EngineLog.Warning($"Animation curve: key {index} is not [time, value(, inTangent, outTangent)] with finite time and value; skipped.");
            }
            // Counts skipped keys too, so a warning names the position in the source array.
            index++;
        }

        // Sort with the auto flags, then derive the automatic tangents from the sorted neighbours.
        var order = Enumerable.Range(0, read.Count).OrderBy(i => read[i].Time).ToArray();
        // The setter sorts again, but both sorts are stable, so position i in the curve still
        // belongs to order[i]. For [[1,10],[0,0]] the order is [1,0], and both keys then get slope
        // 10.
        curve.Keys = [.. order.Select(i => read[i])];
        for (int i = 0; i < order.Length; i++)
            if (auto[order[i]])
                curve.SetAutoTangents(i);
        return curve;
    }

    /// <summary>
    /// On false the key is left at its default and must not be used.
    /// </summary>
    private static bool TryReadKey(JsonElement k, out Keyframe key, out bool autoTangents)
    {
        key = default;
        autoTangents = false;
        float time, value, inT = 0f, outT = 0f;
        if (k.ValueKind == JsonValueKind.Array)
        {
            int n = k.GetArrayLength();
            if (n < 2 || !JsonValues.TryGetFloat(k[0], out time) || !JsonValues.TryGetFloat(k[1], out value))
                return false;
            if (n == 2)
                autoTangents = true;
            else if (n == 3)
            {
                if (!JsonValues.TryGetFloat(k[2], out inT))
                    return false;
                outT = inT;
            }
            else if (!JsonValues.TryGetFloat(k[2], out inT) || !JsonValues.TryGetFloat(k[3], out outT))
                return false;
        }
        else if (k.ValueKind == JsonValueKind.Object)
        {
            if (!JsonValues.TryGetProperty(k, "time", out var te) || !JsonValues.TryGetFloat(te, out time) ||
                !JsonValues.TryGetProperty(k, "value", out var ve) || !JsonValues.TryGetFloat(ve, out value))
                return false;
            bool hasIn = JsonValues.TryGetProperty(k, "inTangent", out var ie);
            bool hasOut = JsonValues.TryGetProperty(k, "outTangent", out var oe);
            // An absent tangent is fine, but one that is present and unreadable rejects the whole
            // key.
            if ((hasIn && !JsonValues.TryGetFloat(ie, out inT)) || (hasOut && !JsonValues.TryGetFloat(oe, out outT)))
                return false;
            // With just one tangent given, the other stays 0 and nothing is derived from the
            // neighbours.
            autoTangents = !hasIn && !hasOut;
        }
        else
        {
            return false;
        }

        // Infinite tangents pass because evaluation treats them as a step, holding the earlier
        // key's value until the next key; NaN would spread into the results.
        if (!float.IsFinite(time) || !float.IsFinite(value) || float.IsNaN(inT) || float.IsNaN(outT))
            return false;
        key = new Keyframe(time, value, inT, outT);
        return true;
    }

    private static WrapMode ReadWrap(JsonElement e)
    {
        // A value that is not a string becomes null and falls through to the warning and Clamp.
        var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        switch (s?.ToLowerInvariant())
        {
            case "clamp" or "clampforever" or "once" or "default": return WrapMode.Clamp;
            case "loop" or "repeat": return WrapMode.Loop;
            case "pingpong": return WrapMode.PingPong;
            default:
                EngineLog.Warning($"Animation curve: unknown wrap mode {e.GetRawText()}; using Clamp.");
                return WrapMode.Clamp;
        }
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var k in value.KeySpan)
        {
            // Derived tangents are written as plain numbers, so [[0,0],[1,10]] comes back as
            // [0,0,10,10] and [1,10,10,10], and reading that no longer follows the neighbours.
            writer.WriteStartArray();
            JsonValues.WriteFloat(writer, k.Time);
            JsonValues.WriteFloat(writer, k.Value);
            JsonValues.WriteFloat(writer, k.InTangent);
            JsonValues.WriteFloat(writer, k.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        // ReadWrap ignores case, so the enum's own names can be read back.
        writer.WriteString("preWrap", value.PreWrapMode.ToString());
        writer.WriteString("postWrap", value.PostWrapMode.ToString());
        writer.WriteEndObject();
    }
}
