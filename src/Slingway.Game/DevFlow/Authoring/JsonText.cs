/*
 * Serialises a JSON tree by recursion into one shared StringBuilder and ends the text with a
 * newline. The public Write starts at depth 0, and each nested level passes depth + 1, which
 * Indent turns into that many spaces. Num and Vec make the rounded number nodes that callers put
 * into such trees.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Slingway.Game.DevFlow.Authoring;

/// <summary>Writes authored JSON the way the content is kept: one-space indents, short arrays of values on one line.</summary>
public static class JsonText
{
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A number rounded to three decimals, as authored values are kept.</summary>
    public static JsonNode Num(float v) => JsonValue.Create(Math.Round((double)v, 3))!;

    public static JsonArray Vec(float x, float y, float z) => new(Num(x), Num(y), Num(z));

    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); return; }
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    Indent(sb, depth + 1);
                    sb.Append(Quote(key)).Append(": ");
                    Write(sb, value, depth + 1);
                    // i counts the properties already written, so the last one gets no comma.
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append('}');
                return;
            case JsonArray a:
                // One line for an array of plain values, or of arrays of plain values, such as
                // [[0, 1], [2, 3]]. An empty array passes too and gives []. A null element is no
                // JsonValue, so it sends the array to the multi-line form.
                if (a.All(e => e is JsonValue) || a.All(e => e is JsonArray inner && inner.All(x => x is JsonValue)))
                {
                    sb.Append('[');
                    for (int k = 0; k < a.Count; k++)
                    {
                        if (k > 0) sb.Append(", ");
                        Write(sb, a[k], depth + 1);
                    }
                    sb.Append(']');
                    return;
                }
                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append(']');
                return;
            // A node made in code from a float or int answers only to its own type, while a parsed
            // number answers to double, hence the three cases. The format drops trailing zeros:
            // 2.50 gives 2.5 and 4.0 gives 4.
            case JsonValue v when v.TryGetValue(out double d):
                sb.Append(d.ToString("0.###", CultureInfo.InvariantCulture));
                return;
            case JsonValue v when v.TryGetValue(out float f):
                sb.Append(f.ToString("0.###", CultureInfo.InvariantCulture));
                return;
            case JsonValue v when v.TryGetValue(out int n):
                sb.Append(n.ToString(CultureInfo.InvariantCulture));
                return;
            case null:
                sb.Append("null");
                return;
            default:
                sb.Append(node.ToJsonString());
                return;
        }
    }

    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth);

    private static string Quote(string s) => JsonValue.Create(s)!.ToJsonString();
}
