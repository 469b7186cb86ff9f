/*
 * Reads floats, vectors, colours and properties from parsed JSON, and writes floats in a form the
 * reader takes back. The readers report a value of the wrong shape by returning false, leaving it
 * to the caller to log or skip. TryGetFloat is the base of the vector and colour readers; it lets
 * non-finite numbers through, so those two check for them, as must any other caller that needs a
 * finite value.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Slingway.Engine.Animation;

/// <summary>Lenient readers for hand-written content values.</summary>
internal static class JsonValues
{
    /// <summary>A number, or a string holding one ("Infinity" and "-Infinity" included).</summary>
    public static bool TryGetFloat(JsonElement e, out float value)
    {
        value = 0f;
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // A number too large for a float, such as 1e999, succeeds as infinity.
                return e.TryGetSingle(out value);
            case JsonValueKind.String:
                var s = e.GetString();
                // float.TryParse knows "Infinity" but not the short "inf", so both signs of it are
                // matched by hand.
                if (string.Equals(s, "inf", StringComparison.OrdinalIgnoreCase))
                {
                    value = float.PositiveInfinity;
                    return true;
                }
                if (string.Equals(s, "-inf", StringComparison.OrdinalIgnoreCase))
                {
                    value = float.NegativeInfinity;
                    return true;
                }
                // The invariant culture makes "0.5" read the same on every machine. "NaN" also
                // parses.
                return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    public static bool TryGetProperty(JsonElement obj, string name, out JsonElement value)
    {
        // Unlike JsonElement's own lookup this ignores case, and the first match in document order
        // wins. The element must be an object, since EnumerateObject throws on other kinds.
        foreach (var p in obj.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>[x, y, z] or {"x":..,"y":..,"z":..}.</summary>
    public static bool TryGetVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (e.ValueKind == JsonValueKind.Array)
        {
            if (e.GetArrayLength() != 3)
                return false;
            if (!TryGetFloat(e[0], out float x) || !TryGetFloat(e[1], out float y) || !TryGetFloat(e[2], out float z))
                return false;
            v = new Vector3(x, y, z);
            // The vector is already assigned when this returns false, so callers must go by the
            // result and not by v.
            return float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A missing axis stays 0, so {"y": 2} gives (0, 2, 0), but an axis that is present and
            // unreadable fails the whole vector.
            float x = 0f, y = 0f, z = 0f;
            if (TryGetProperty(e, "x", out var ex) && !TryGetFloat(ex, out x)) return false;
            if (TryGetProperty(e, "y", out var ey) && !TryGetFloat(ey, out y)) return false;
            if (TryGetProperty(e, "z", out var ez) && !TryGetFloat(ez, out z)) return false;
            v = new Vector3(x, y, z);
            return float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);
        }
        return false;
    }

    /// <summary>"#rrggbb[aa]" or [r, g, b(, a)] in 0..1.</summary>
    public static bool TryGetColor(JsonElement e, out Color c)
    {
        c = default;
        if (e.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(e.GetString(), out c);
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // The fourth slot starts at 1, so [1, 0, 0] is opaque. The length test above keeps i
            // within these four slots.
            Span<float> v = [0f, 0f, 0f, 1f];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (!TryGetFloat(item, out v[i]) || !float.IsFinite(v[i]))
                    return false;
                i++;
            }
            c = new Color(v[0], v[1], v[2], v[3]);
            return true;
        }
        return false;
    }

    public static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // WriteNumberValue throws on NaN and infinities, which JSON numbers cannot express; the
        // strings used instead are ones TryGetFloat parses.
        if (float.IsFinite(f))
            w.WriteNumberValue(f);
        else
            w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }
}
