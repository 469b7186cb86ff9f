using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;

namespace Slingway.Engine.UI;

/// <summary>
/// The authored form of a sprite set, content/&lt;path&gt;.json:
/// <c>{ "sprites": [ { "name": "coin", "texture": "UI/Coin", "rect": [x, y, w, h], "border": [l, b, r, t] } ] }</c>.
/// "rect" defaults to the whole texture and "border" to none; entries whose texture is missing are skipped with a warning.
/// </summary>
public sealed class SpriteAssetFile
{
    public sealed class Entry
    {
        public string Name { get; set; } = "";
        public string Texture { get; set; } = "";
        public float[]? Rect { get; set; }
        public float[]? Border { get; set; }
    }

    public List<Entry> Sprites { get; set; } = new();

    /// <summary>Resource loader for <see cref="SpriteAsset"/>.</summary>
    public static SpriteAsset? Load(ResourceStore store, string path)
    {
        var file = store.LoadJson<SpriteAssetFile>(path);
        if (file is null) return null;
        var asset = new SpriteAsset(path);
        // Sprites cut from one atlas share one texture.
        var textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        foreach (var entry in file.Sprites)
        {
            if (!textures.TryGetValue(entry.Texture, out var texture))
                textures[entry.Texture] = texture = FileTexture.Load(store, entry.Texture);
            if (texture is null)
            {
                EngineLog.Warning($"Sprite set '{path}': texture '{entry.Texture}' of sprite '{entry.Name}' not found; sprite skipped.");
                continue;
            }
            var rect = entry.Rect is { Length: 4 } r ? new UiRect(r[0], r[1], r[2], r[3]) : new UiRect(0, 0, texture.Width, texture.Height);
            var border = SpriteFile.CheckedBorder(entry.Border, rect.Width, rect.Height, $"Sprite set '{path}', sprite '{entry.Name}'");
            asset.Add(new Sprite(entry.Name, texture, rect, border));
        }
        return asset;
    }
}
