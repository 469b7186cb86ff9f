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

    /// <summary>A rounded rectangle whose edge fades out over <paramref name="blur"/> pixels: the soft shadow under a
    /// panel, nine-sliced so it stretches with it.</summary>
    public Sprite SoftRect(int radius, int blur)
    {
        radius = Math.Clamp(radius, 2, 96);
        blur = Math.Clamp(blur, 1, 64);
        return Cached($"soft{radius}-{blur}", () =>
        {
            int size = (radius + blur) * 2 + 4;
            var t = new PixelTexture(size, size, $"Soft{radius}x{blur}");
            float half = size * 0.5f, inner = half - radius - blur;
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - half) - inner;
                float py = MathF.Abs(y + 0.5f - half) - inner;
                float outside = new Vector2(MathF.Max(px, 0f), MathF.Max(py, 0f)).Length() + MathF.Min(MathF.Max(px, py), 0f) - radius;
                float f = Math.Clamp(0.5f - outside / blur, 0f, 1f);
                t.SetPixel(x, y, Color.White with { A = SmoothStep(f) });
            }
            t.Apply();
            float b = radius + blur + 1;
            return Sprite.FromTexture(t.Name, t, new Vector4(b, b, b, b));
        });
    }

    /// <summary>A gold coin: rim, face, an embossed inner ring and a highlight, in its own colours.</summary>
    public Sprite Coin() => Cached("coin", () =>
    {
        const int size = 96;
        var t = new PixelTexture(size, size, "Coin");
        var rim = new Color(0.80f, 0.47f, 0.05f);
        var face = new Color(1f, 0.80f, 0.18f);
        var ring = new Color(0.93f, 0.62f, 0.08f);
        var shine = new Color(1f, 0.96f, 0.72f);
        float c = size / 2f, r = c - 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - c, y + 0.5f - c);
            float d = p.Length();
            var col = rim;
            if (d < r * 0.86f) col = face;
            if (d < r * 0.66f && d > r * 0.56f) col = ring;
            // A soft light from the top left.
            float light = Math.Clamp(1f - new Vector2(p.X + r * 0.35f, p.Y + r * 0.35f).Length() / (r * 0.55f), 0f, 1f);
            if (d < r * 0.86f) col = Color.Lerp(col, shine, light * 0.75f);
            t.SetPixel(x, y, col with { A = Coverage(d - r) });
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    });

    /// <summary>A white filled disc.</summary>
    public Sprite Disc() => Cached("disc", () => Shape("Disc", 64, (p, r) => Coverage(p.Length() - r)));

    /// <summary>A white disc with a tick cut out of it: a reached checkpoint.</summary>
    public Sprite TickDisc() => Cached("tick", () => Shape("Tick", 64, (p, r) =>
    {
        float disc = Coverage(p.Length() - r);
        // The tick: two strokes meeting low and left of the centre.
        var a = new Vector2(-0.45f, 0.02f) * r;
        var b = new Vector2(-0.12f, -0.32f) * r;
        var e = new Vector2(0.48f, 0.34f) * r;
        float stroke = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, e)) - r * 0.12f;
        return MathF.Min(disc, 1f - Coverage(stroke));
    }));

    /// <summary>Two white triangles pointing right: the skip icon.</summary>
    public Sprite FastForward() => Cached("ffwd", () => Shape("FastForward", 64, (p, r) =>
    {
        static float Triangle(Vector2 q, float h)
        {
            // Right-pointing triangle with its tip at x = h, base at x = −h, half height h.
            float edge = MathF.Max(-q.X - h, (MathF.Abs(q.Y) * 2f + q.X - h) * 0.4472f);
            return edge;
        }
        float h = r * 0.5f;
        float left = Triangle(p + new Vector2(h * 0.9f, 0f), h), right = Triangle(p - new Vector2(h * 0.9f, 0f), h);
        return Coverage(MathF.Min(left, right));
    }));

    /// <summary>The inline sprites of rich text: <c>&lt;sprite=0&gt;</c> is the coin.</summary>
    public SpriteAsset InlineSprites => inline ??= new SpriteAsset("UiInline", [Coin()]);

    private SpriteAsset? inline;

    /// <summary>A square white shape; <paramref name="alpha"/> gets the pixel centre from the middle (y up) and the radius.</summary>
    private static Sprite Shape(string name, int size, Func<Vector2, float, float> alpha)
    {
        var t = new PixelTexture(size, size, name);
        float c = size / 2f, r = c - 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            t.SetPixel(x, y, Color.White with { A = alpha(new Vector2(x + 0.5f - c, c - (y + 0.5f)), r) });
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float f = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * f);
    }

    private Sprite Cached(string key, Func<Sprite> make)
    {
        if (!sprites.TryGetValue(key, out var s)) sprites[key] = s = make();
        return s;
    }

    /// <summary>Share of a pixel covered by a shape whose edge is <paramref name="outside"/> pixels away (negative inside).</summary>
    private static float Coverage(float outside) => Math.Clamp(0.5f - outside, 0f, 1f);

    private static float SmoothStep(float f) => f * f * (3f - 2f * f);
}
