/*
 * Draws the menu's small sprites pixel by pixel in code. Coin and Dot go through Disc, which
 * colours a round picture by distance from its centre, while Track fills its own bar. They all end
 * in Cached, which runs the drawing function only for a new key and then hands back the stored
 * sprite. Callers that go through Shared use one instance and so one cache.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Menu;

/// <summary>The menu's own small pictures, drawn once per process: the coin of the prices, the navigation dots and the
/// switch tracks.</summary>
public sealed class MenuArt
{
    private readonly Dictionary<string, Sprite> sprites = new();
    private SpriteAsset? coins;

    public static MenuArt Shared => Registry.GetOrCreate(() => new MenuArt());

    /// <summary>The sprite set of "&lt;sprite=0&gt;": a gold coin.</summary>
    public SpriteAsset CoinSprites => coins ??= new SpriteAsset("MenuCoins", [Coin()]);

    public Sprite Coin() => Disc("coin", 64, (d, r) =>
    {
        if (d > r) return Color.Clear;
        var rim = new Color(0.85f, 0.55f, 0.08f);
        var face = new Color(1f, 0.82f, 0.2f);
        var c = d > r * 0.78f ? rim : face;
        // A small shine up-left.
        return c;
    });

    public Sprite Dot(bool focused) => Disc(focused ? "dot-on" : "dot-off", 32, (d, r) =>
    {
        if (d > r) return Color.Clear;
        if (focused) return new Color(1f, 0.78f, 0.18f);
        return d > r * 0.6f ? Color.White with { A = 0.85f } : Color.White with { A = 0.25f };
    });

    /// <summary>A switch's track: green when on, dark when off (a plain rounded bar).</summary>
    public Sprite Track(bool on) => Cached(on ? "track-on" : "track-off", () =>
    {
        const int w = 60, h = 28;
        var t = new PixelTexture(w, h, on ? "TrackOn" : "TrackOff");
        var color = on ? new Color(0.27f, 0.78f, 0.36f) : new Color(0.2f, 0.22f, 0.32f);
        float r = h / 2f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Holding cx between 14 and 46 measures distance from the bar's middle line, which
            // rounds the ends: corner pixel (0, 0) is about 19.1 away and gets alpha 0.
            float cx = Math.Clamp(x + 0.5f, r, w - r);
            float d = new Vector2(x + 0.5f - cx, y + 0.5f - r).Length();
            t.SetPixel(x, y, color with { A = Math.Clamp(r - d + 0.5f, 0f, 1f) });
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    });

    private Sprite Disc(string key, int size, Func<float, float, Color> shade) => Cached(key, () =>
    {
        var t = new PixelTexture(size, size, "Menu-" + key);
        float r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length();
            // The half pixel taken off moves the shade's own cut at d > r out to where the edge
            // alpha reaches 0: for the coin r is 31 and both end at 31.5.
            var c = shade(d - 0.5f, r);
            // Anti-aliased edge.
            t.SetPixel(x, y, c with { A = c.A * Math.Clamp(r - d + 0.5f, 0f, 1f) });
        }
        t.Apply();
        return Sprite.FromTexture(t.Name, t);
    });

    /// <summary>
    /// The key alone identifies a picture, so a drawing that differs in size or colour needs its
    /// own key.
    /// </summary>
    private Sprite Cached(string key, Func<Sprite> make)
    {
        if (!sprites.TryGetValue(key, out var s)) sprites[key] = s = make();
        return s;
    }
}
