/*
 * Turns JSON into gradients and back. Read parses the value into a document and passes its root to
 * FromElement, which can also be called directly with an element parsed elsewhere. FromElement
 * gathers colour and alpha keys in two lists, with ReadColors and ReadAlphas handling the object
 * form, and hands both to SetKeys, which clamps, sorts and caps them. Property names and numbers
 * go through JsonValues, so names match in any case and a number may be given as a string. Write
 * produces the object form from the keys the gradient holds.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Animation;

/// <summary>
/// Reads and writes gradients as <c>{"mode":"Blend","colors":[["#ff0000",0],["#0000ff",1]],"alphas":[[1,0],[0,1]]}</c>.
/// A colour is "#rrggbb" or [r, g, b]; keys may also be objects (<c>{"color","time"}</c>, <c>{"alpha","time"}</c>).
/// Without "alphas" the alpha keys come from the colours' own alpha. A bare array of colours spaces them evenly.
/// Bad keys are logged and skipped.
/// </summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    public override Gradient? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        // ParseValue moves the reader to the end of the value, as a converter must. The document
        // can be disposed on return because the gradient keeps only key values, no JsonElement.
        using var doc = JsonDocument.ParseValue(ref reader);
        return FromElement(doc.RootElement);
    }

    /// <summary>Builds a gradient from a parsed content value; never throws on bad content.</summary>
    public static Gradient FromElement(JsonElement root)
    {
        var gradient = new Gradient();
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        bool haveAlphas = false;

        if (root.ValueKind == JsonValueKind.Array)
        {
            int n = root.GetArrayLength();
            int i = 0;
            foreach (var c in root.EnumerateArray())
            {
                // Three colours land at 0, 0.5 and 1; a lone colour gets 0, which avoids dividing
                // by zero. Skipped entries still advance i, so when the middle one of three is bad
                // the others stay at 0 and 1.
                float t = n > 1 ? (float)i / (n - 1) : 0f;
                if (JsonValues.TryGetColor(c, out var color))
                    colors.Add(new GradientColorKey(color, t));
                else
                    EngineLog.Warning($"Gradient: colour {i} is not \"#rrggbb\" or [r, g, b]; skipped.");
                i++;
            }
        }
        else if (root.ValueKind == JsonValueKind.Object)
        {
            if (JsonValues.TryGetProperty(root, "mode", out var mode))
            {
                var s = mode.ValueKind == JsonValueKind.String ? mode.GetString() : null;
                // TryParse returns false for the null of a non-string mode, but accepts any
                // numeric text, so "7" would pass without the IsDefined check. On failure Mode
                // keeps its initial value, Blend.
                if (Enum.TryParse<GradientMode>(s, ignoreCase: true, out var m) && Enum.IsDefined(m))
                    gradient.Mode = m;
                else
                    EngineLog.Warning($"Gradient: unknown mode {mode.GetRawText()}; using Blend.");
            }
            if (JsonValues.TryGetProperty(root, "colors", out var ce))
                ReadColors(ce, colors);
            if (JsonValues.TryGetProperty(root, "alphas", out var ae))
            {
                // Presence alone counts: if "alphas" is not an array or all its keys are bad, the
                // list stays empty and SetKeys makes the gradient opaque instead of using the
                // colours' alpha.
                haveAlphas = true;
                ReadAlphas(ae, alphas);
            }
        }
        else
        {
            EngineLog.Warning($"Gradient: expected an object or an array of colours, got {root.ValueKind}; using white.");
            return gradient;
        }

        // Covers the bare array and an object without "alphas": a colour [1, 0, 0, 0.5] at time 0
        // also yields the alpha key 0.5 at time 0.
        if (!haveAlphas)
            foreach (var c in colors)
                alphas.Add(new GradientAlphaKey(c.Color.A, c.Time));
        // SetKeys cuts to the first eight keys before it sorts, so listing order decides which
        // survive. Of ten colours in a bare array, the last one kept sits at 7/9.
        gradient.SetKeys([.. colors], [.. alphas]);
        return gradient;
    }

    private static void ReadColors(JsonElement e, List<GradientColorKey> into)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            EngineLog.Warning("Gradient: \"colors\" must be an array.");
            return;
        }
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            bool ok = false;
            // The length is tested before k[0] and k[1] are read. The finite check is needed
            // because TryGetFloat also accepts infinities and NaN.
            if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2 &&
                JsonValues.TryGetColor(k[0], out var c) && JsonValues.TryGetFloat(k[1], out float t) && float.IsFinite(t))
            {
                into.Add(new GradientColorKey(c, t));
                ok = true;
            }
            else if (k.ValueKind == JsonValueKind.Object &&
                     JsonValues.TryGetProperty(k, "color", out var ce) && JsonValues.TryGetColor(ce, out c) &&
                     JsonValues.TryGetProperty(k, "time", out var te) && JsonValues.TryGetFloat(te, out t) && float.IsFinite(t))
            {
                into.Add(new GradientColorKey(c, t));
                ok = true;
            }
            if (!ok)
                EngineLog.Warning($"Gradient: colour key {i} is not [colour, time]; skipped.");
            i++;
        }
    }

    private static void ReadAlphas(JsonElement e, List<GradientAlphaKey> into)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            EngineLog.Warning("Gradient: \"alphas\" must be an array.");
            return;
        }
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            // Both need a starting value because the && chains below can stop before either is
            // assigned.
            float a = 0f, t = 0f;
            bool ok = k.ValueKind switch
            {
                JsonValueKind.Array => k.GetArrayLength() == 2 && JsonValues.TryGetFloat(k[0], out a) && JsonValues.TryGetFloat(k[1], out t),
                JsonValueKind.Object => JsonValues.TryGetProperty(k, "alpha", out var ae) && JsonValues.TryGetFloat(ae, out a) &&
                                        JsonValues.TryGetProperty(k, "time", out var te) && JsonValues.TryGetFloat(te, out t),
                _ => false,
            };
            // One finite check serves both key forms. An alpha outside 0 to 1 is kept, since
            // SetKeys clamps only times.
            if (ok && float.IsFinite(a) && float.IsFinite(t))
                into.Add(new GradientAlphaKey(a, t));
            else
                EngineLog.Warning($"Gradient: alpha key {i} is not [alpha, time]; skipped.");
            i++;
        }
    }

    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("mode", value.Mode.ToString());
        writer.WriteStartArray("colors");
        foreach (var k in value.ColorKeys)
        {
            writer.WriteStartArray();
            var c = k.Color;
            var (r, g, b, _) = c.ToBytes();
            // Hex is used only when each byte divided by 255 gives back the same float: 1 becomes
            // 255 and returns as 1, while 0.5 matches no byte and is written as a float. A channel
            // outside 0 to 1 cannot match either. Alpha is set to 1 here because opacity is
            // written separately under "alphas".
            if (r / 255f == c.R && g / 255f == c.G && b / 255f == c.B)
                writer.WriteStringValue((c with { A = 1f }).ToHex());
            else
            {
                // Not exactly representable in hex: keep the floats.
                writer.WriteStartArray();
                JsonValues.WriteFloat(writer, c.R);
                JsonValues.WriteFloat(writer, c.G);
                JsonValues.WriteFloat(writer, c.B);
                writer.WriteEndArray();
            }
            JsonValues.WriteFloat(writer, k.Time);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        // Written even for an opaque gradient, so reading it back takes opacity from these keys
        // and not from the colours.
        writer.WriteStartArray("alphas");
        foreach (var k in value.AlphaKeys)
        {
            writer.WriteStartArray();
            JsonValues.WriteFloat(writer, k.Alpha);
            JsonValues.WriteFloat(writer, k.Time);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
