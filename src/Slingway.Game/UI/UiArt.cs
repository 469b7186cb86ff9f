using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.UI;

/// <summary>
/// The screens' shapes, drawn in code: soft rounded panels (nine-sliced), gradients, glows and rings. Each is made
/// once per process and shared; edges are anti-aliased by coverage so they stay smooth at any canvas scale.
/// </summary>
public sealed class UiArt
{
    public const string TitleFont = "Fonts/DejaVuSans-Bold";
    public const string BodyFont = "Fonts/DejaVuSans";

    private readonly Dictionary<string, Sprite> sprites = new();

    public static UiArt Shared => Registry.GetOrCreate(() => new UiArt());

    /// <summary>A white rounded rectangle whose corners keep their radius however it is stretched.</summary>
    public Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 2, 128);
        return Cached($"rounded{radius}", () =>
        {
            int size = radius * 2 + 4;
            var t = new PixelTexture(size, size, $"Rounded{radius}");
            float half = size * 0.5f;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded box, from the pixel's centre.
                float px = MathF.Abs(x + 0.5f - half) - (half - radius);
                float py = MathF.Abs(y + 0.5f - half) - (half - radius);
                float outside = new Vector2(MathF.Max(px, 0f), MathF.Max(py, 0f)).Length() + MathF.Min(MathF.Max(px, py), 0f) - radius;
                t.SetPixel(x, y, Color.White with { A = Coverage(outside) });
            }
            t.Apply();
            float b = radius + 1;
            return Sprite.FromTexture(t.Name, t, new Vector4(b, b, b, b));
        });
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public Sprite VerticalGradient(string name, Color top, Color bottom) => Cached("gradient-" + name, () =>
    {
        var t = new PixelTexture(4, 256, "Gradient" + name);
        for (int y = 0; y < t.Height; y++)
        {
            float f = SmoothStep(y / (t.Height - 1f));
            var c = Color.Lerp(top, bottom, f);
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        // A pixel in from the ends, so filtering never blends in the far end of a repeating texture.
        return new Sprite(t.Name, t, new UiRect(0, 1, t.Width, t.Height - 2));
    });

    /// <summary>A white disc fading from the centre to nothing at the edge.</summary>
    public Sprite Glow() => Cached("glow", () =>
    {
        const int size = 128;
        var t = new PixelTexture(size, size, "Glow");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() / (size / 2f);
            float a = d >= 1f ? 0f : (1f - d) * (1f - d);
            t.SetPixel(x, y, Color.White with { A = a });
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    });

    /// <summary>A white ring whose thickness is <paramref name="thickness"/> of its radius.</summary>
    public Sprite Ring(float thickness = 0.12f) => Cached($"ring{thickness:0.###}", () =>
    {
        const int size = 256;
        var t = new PixelTexture(size, size, "Ring");
        float r = size / 2f - 2f, inner = r * (1f - Math.Clamp(thickness, 0.01f, 1f));
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length();
            float a = MathF.Min(Coverage(d - r), Coverage(inner - d));
            t.SetPixel(x, y, Color.White with { A = a });
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    });

    private Sprite Cached(string key, Func<Sprite> make)
    {
        if (!sprites.TryGetValue(key, out var s)) sprites[key] = s = make();
        return s;
    }

    /// <summary>Share of a pixel covered by a shape whose edge is <paramref name="outside"/> pixels away (negative inside).</summary>
    private static float Coverage(float outside) => Math.Clamp(0.5f - outside, 0f, 1f);

    private static float SmoothStep(float f) => f * f * (3f - 2f * f);
}
