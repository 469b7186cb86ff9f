/*
 * Builds one shared set of serializer options with converters for vectors and quaternions. On
 * reading, a converter hands ReadFloats a stack buffer as long as its type has components;
 * ReadFloats takes an array or an object and passes each component through ReadFinite. Writing
 * goes through WriteFloats and produces arrays. Bad values raise JsonException, which
 * ResourceStore.LoadJson catches and logs with the file and position.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slingway.Engine.Resources;

/// <summary>The JSON settings every content file is read with: comments and trailing commas allowed, names
/// matched without case, enums by name, vectors as arrays, rotations as Euler degrees.</summary>
public static class ContentJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        // Named literals such as "NaN" are accepted for ordinary float members, but not inside
        // vectors and rotations, where ReadFinite refuses any string.
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        o.Converters.Add(new QuaternionConverter());
        // Freezes the shared options so no caller can alter them. Populating the resolver is
        // needed because none is set above, and freezing without one throws.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Returns how many leading slots the input covers, which only the quaternion converter uses.
    /// Slots the input doesn't mention keep what the caller's buffer held. The reader ends on the
    /// closing token, as the serializer requires of a converter.
    /// </summary>
    internal static int ReadFloats(ref Utf8JsonReader reader, scoped Span<float> into, string what)
    {
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            // {"x":..,"y":..} also reads, for hand-written files.
            int max = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!.ToLowerInvariant();
                reader.Read();
                int idx = name switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
                // The length check makes "z" an error for a two-component vector instead of a
                // write past the buffer.
                if (idx < 0 || idx >= into.Length) throw new JsonException($"unknown {what} field '{name}'");
                into[idx] = ReadFinite(ref reader, what);
                // Tracks the highest slot, not the number of fields: {"x":0,"w":1} returns 4 and
                // so reads as a quaternion.
                max = Math.Max(max, idx + 1);
            }
            return max;
        }
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"a {what} is an array of numbers");
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before storing, so a fifth number in a rotation becomes a JsonException; an
            // index error would pass through LoadJson's catch clauses.
            if (n >= into.Length) throw new JsonException($"a {what} has at most {into.Length} numbers");
            into[n++] = ReadFinite(ref reader, what);
        }
        return n;
    }

    /// <summary>A number of a vector or rotation: text, NaN and numbers beyond a float's range would put the object
    /// nowhere (and take its physics body with it).</summary>
    private static float ReadFinite(ref Utf8JsonReader reader, string what)
    {
        // GetSingle throws InvalidOperationException on other tokens, so the type is tested first
        // to give a message that shows what was found.
        if (reader.TokenType != JsonTokenType.Number)
        {
            var found = reader.TokenType == JsonTokenType.String ? $"\"{reader.GetString()}\"" : reader.TokenType.ToString().ToLowerInvariant();
            throw new JsonException($"a {what} holds {found} where a number belongs");
        }
        var value = reader.GetSingle();
        // A valid JSON number such as 1e40 can come back as infinity, so the range is tested after
        // parsing.
        if (!float.IsFinite(value)) throw new JsonException($"a {what} holds a number beyond the range of a float");
        return value;
    }

    private static void WriteFloats(Utf8JsonWriter w, ReadOnlySpan<float> v)
    {
        w.WriteStartArray();
        foreach (var f in v) w.WriteNumberValue(f);
        w.WriteEndArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[2];
            ReadFloats(ref r, v, "vector");
            return new Vector2(v[0], v[1]);
        }
        public override void Write(Utf8JsonWriter w, Vector2 v, JsonSerializerOptions o) => WriteFloats(w, [v.X, v.Y]);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[3];
            ReadFloats(ref r, v, "vector");
            return new Vector3(v[0], v[1], v[2]);
        }
        public override void Write(Utf8JsonWriter w, Vector3 v, JsonSerializerOptions o) => WriteFloats(w, [v.X, v.Y, v.Z]);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[4];
            ReadFloats(ref r, v, "vector");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        public override void Write(Utf8JsonWriter w, Vector4 v, JsonSerializerOptions o) => WriteFloats(w, [v.X, v.Y, v.Z, v.W]);
    }

    /// <summary>Three numbers are Euler degrees; four are x, y, z, w.</summary>
    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[4];
            int n = ReadFloats(ref r, v, "rotation");
            // Normalizing lets hand-typed quaternions be of any non-zero length: [0, 0, 0, 2]
            // becomes [0, 0, 0, 1]. Fewer than four numbers are taken as degrees.
            return n == 4 ? Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])) : VectorMath.Euler(v[0], v[1], v[2]);
        }
        public override void Write(Utf8JsonWriter w, Quaternion q, JsonSerializerOptions o)
        {
            // Three angles are written, so the value comes back through the Euler branch of Read,
            // not the quaternion one.
            var e = VectorMath.ToEuler(q);
            WriteFloats(w, [e.X, e.Y, e.Z]);
        }
    }
}
