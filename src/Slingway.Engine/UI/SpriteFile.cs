using System.Numerics;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;

namespace Slingway.Engine.UI;

/// <summary>
/// Loads a sprite that is a whole image under content/ ("UI/Panel" → content/UI/Panel.png). A side file beside it,
/// content/UI/Panel.sprite.json, may carry its nine-slice insets and pivot:
/// <c>{ "border": [left, bottom, right, top], "pivot": [x, y] }</c> (pixels, and fractions of the size).
/// </summary>
public sealed class SpriteFile
{
    public const string SideSuffix = ".sprite";

    public float[]? Border { get; set; }
    public float[]? Pivot { get; set; }

    /// <summary>Resource loader for <see cref="Sprite"/>.</summary>
    public static Sprite? Load(ResourceStore store, string path)
    {
        if (FileTexture.Load(store, path) is not { } texture)
        {
            EngineLog.Warning($"Sprite '{path}' not found under {store.ContentRoot}");
            return null;
        }
        var border = Vector4.Zero;
        Vector2? pivot = null;
        if (store.FindFile(path + SideSuffix, ".json") is not null && store.LoadJson<SpriteFile>(path + SideSuffix) is { } side)
        {
            border = CheckedBorder(side.Border, texture.Width, texture.Height, $"Sprite '{path}'");
            if (side.Pivot is { Length: 2 } p && float.IsFinite(p[0]) && float.IsFinite(p[1])) pivot = new Vector2(p[0], p[1]);
            else if (side.Pivot is not null) EngineLog.Warning($"Sprite '{path}': pivot needs two numbers; the centre is used.");
        }
        return new Sprite(Path.GetFileName(path), texture, new UiRect(0, 0, texture.Width, texture.Height), border, pivot);
    }

    /// <summary>Insets as authored, or none (after one log line naming <paramref name="source"/>) when they cannot slice
    /// a sprite of the given size: not four numbers, negative, or wider or taller than the sprite together.</summary>
    public static Vector4 CheckedBorder(float[]? border, float width, float height, string source)
    {
        if (border is null) return Vector4.Zero;
        if (border.Length != 4)
        {
            EngineLog.Warning($"{source}: border needs four numbers (left, bottom, right, top), got {border.Length}; drawn unsliced.");
            return Vector4.Zero;
        }
        var b = new Vector4(border[0], border[1], border[2], border[3]);
        bool finite = float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z) && float.IsFinite(b.W);
        if (!finite || b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0 || b.X + b.Z > width || b.Y + b.W > height)
        {
            EngineLog.Warning($"{source}: border [{string.Join(", ", border)}] does not fit a {width}×{height} sprite; drawn unsliced.");
            return Vector4.Zero;
        }
        return b;
    }
}
