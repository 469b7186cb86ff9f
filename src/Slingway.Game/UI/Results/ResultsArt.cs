using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Results;

/// <summary>The results screen's own shapes: the coin (also the labels' inline icon) and the ending image's confetti
/// tile. Made once per process and shared.</summary>
public sealed class ResultsArt
{
    public static readonly Color Gold = new(1f, 0.78f, 0.18f);
    public static readonly Color GoldDark = new(0.78f, 0.47f, 0.05f);

    private Sprite? coin, confetti;
    private SpriteAsset? inline;

    public static ResultsArt Shared => Registry.GetOrCreate(() => new ResultsArt());

    /// <summary>A gold coin with a darker rim and a soft shine.</summary>
    public Sprite Coin() => coin ??= MakeCoin();

    /// <summary>The sprite set whose sprite 0 is the coin, for "&lt;sprite=0&gt;" in labels.</summary>
    public SpriteAsset InlineIcons() => inline ??= new SpriteAsset("ResultsIcons", [Coin()]);

    /// <summary>A repeating tile of bright confetti on a clear ground.</summary>
    public Sprite Confetti() => confetti ??= MakeConfetti();

    private static Sprite MakeCoin()
    {
        const int size = 64;
        var t = new PixelTexture(size, size, "Coin");
        float r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f);
            float d = p.Length();
            float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
            if (a <= 0f) { t.SetPixel(x, y, Color.Clear); continue; }
            var c = d > r * 0.78f ? GoldDark : Gold;
            // Light from the upper left.
            float shine = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-r * 0.35f, r * 0.35f)) / (r * 0.9f), 0f, 1f);
            c = Color.Lerp(c, Color.White, shine * 0.45f);
            if (d < r * 0.5f && d > r * 0.38f) c = Color.Lerp(c, GoldDark, 0.6f);
            t.SetPixel(x, y, c with { A = a });
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    }

    private static Sprite MakeConfetti()
    {
        const int size = 128;
        var t = new PixelTexture(size, size, "Confetti");
        t.Fill(Color.Clear);
        Color[] colors = [new(1f, 0.36f, 0.42f), new(0.3f, 0.8f, 1f), Gold, new(0.5f, 0.95f, 0.45f), new(0.8f, 0.5f, 1f)];
        uint seed = 7u;
        for (int n = 0; n < 26; n++)
        {
            seed = seed * 1664525u + 1013904223u;
            int cx = (int)(seed >> 8) % size;
            seed = seed * 1664525u + 1013904223u;
            int cy = (int)(seed >> 8) % size;
            var c = colors[n % colors.Length];
            bool wide = n % 2 == 0;
            for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                if (wide ? Math.Abs(dy) > 1 : Math.Abs(dx) > 1) continue;
                // Wrapped, so the tile repeats without seams.
                t.SetPixel((cx + dx + size) % size, (cy + dy + size) % size, c);
            }
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    }
}
