using Slingway.Engine;
using Slingway.Game.Progression;

namespace Slingway.Game.UI.Hud;

/// <summary>The colours of the level screens in one world: panels tinted by the world's sky, an accent of its own.</summary>
/// <param name="Name">The world (its <c>theme</c>, else its name) the palette is for.</param>
/// <param name="Panel">Panels over the scene, translucent.</param>
/// <param name="Accent">Fills, the indicator, the multiplier badge.</param>
/// <param name="AccentDeep">The accent's shaded side and text outlines on it.</param>
/// <param name="Track">The empty part of bars.</param>
/// <param name="Ink">Text on panels.</param>
public sealed record HudPalette(string Name, Color Panel, Color Accent, Color AccentDeep, Color Track, Color Ink)
{
    public static readonly Color Shadow = new(0.02f, 0.03f, 0.1f, 0.35f);
    public static readonly Color Outline = new(0.03f, 0.05f, 0.16f, 0.75f);
    public static readonly Color Gold = new(1f, 0.82f, 0.22f);

    public static IReadOnlyList<HudPalette> All { get; } =
    [
        new("Meadow", new Color(0.08f, 0.2f, 0.3f, 0.72f), new Color(0.45f, 0.86f, 0.32f), new Color(0.16f, 0.45f, 0.12f), new Color(0.02f, 0.08f, 0.14f, 0.55f), new Color(1f, 0.98f, 0.92f)),
        new("Canyon", new Color(0.3f, 0.12f, 0.07f, 0.72f), new Color(1f, 0.6f, 0.2f), new Color(0.55f, 0.24f, 0.05f), new Color(0.14f, 0.05f, 0.02f, 0.55f), new Color(1f, 0.96f, 0.88f)),
        new("Glacier", new Color(0.07f, 0.16f, 0.34f, 0.72f), new Color(0.4f, 0.85f, 1f), new Color(0.1f, 0.36f, 0.6f), new Color(0.02f, 0.06f, 0.16f, 0.55f), new Color(0.95f, 0.99f, 1f)),
        new("Volcano", new Color(0.22f, 0.06f, 0.08f, 0.74f), new Color(1f, 0.36f, 0.26f), new Color(0.5f, 0.08f, 0.06f), new Color(0.12f, 0.02f, 0.03f, 0.55f), new Color(1f, 0.95f, 0.9f)),
        new("Jungle", new Color(0.04f, 0.2f, 0.16f, 0.72f), new Color(0.25f, 0.95f, 0.68f), new Color(0.04f, 0.42f, 0.3f), new Color(0.01f, 0.08f, 0.06f, 0.55f), new Color(0.95f, 1f, 0.96f)),
        new("Night", new Color(0.12f, 0.08f, 0.3f, 0.74f), new Color(0.78f, 0.5f, 1f), new Color(0.34f, 0.16f, 0.6f), new Color(0.04f, 0.02f, 0.12f, 0.55f), new Color(0.97f, 0.95f, 1f)),
        new("Harbor", new Color(0.05f, 0.12f, 0.26f, 0.76f), new Color(1f, 0.84f, 0.3f), new Color(0.56f, 0.38f, 0.04f), new Color(0.01f, 0.04f, 0.12f, 0.55f), new Color(1f, 0.98f, 0.92f)),
    ];

    /// <summary>The palette named by the world's theme or name; a world without one of its own takes one by its place.</summary>
    public static HudPalette For(WorldConfig? world)
    {
        if (world is null) return All[0];
        foreach (var key in (ReadOnlySpan<string>)[world.Theme, world.Name])
        {
            if (string.IsNullOrEmpty(key)) continue;
            foreach (var p in All)
                if (string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) return p;
        }
        return All[(int)((uint)world.Index % (uint)All.Count)];
    }
}
