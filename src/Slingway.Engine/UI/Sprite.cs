using System.Numerics;
using Slingway.Engine.Rendering;

namespace Slingway.Engine.UI;

/// <summary>A region of a texture drawn by UI images and inline in text.</summary>
/// <remarks>
/// <see cref="Rect"/> is in texture pixels from the texture's top-left corner. <see cref="Border"/> holds the
/// 9-slice insets in pixels as (left, bottom, right, top). A sprite without a texture draws as a flat colour,
/// which is what panels and the headless host use.
/// </remarks>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, UiRect rect, Vector4 border = default, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite FromTexture(string name, Texture texture, Vector4 border = default) =>
        new(name, texture, new UiRect(0, 0, texture.Width, texture.Height), border);

    public string Name { get; }
    public Texture? Texture { get; }
    public UiRect Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    public Vector2 Size => Rect.Size;
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates of the sprite's rectangle, normalised, top-left origin.</summary>
    public UiRect Uv
    {
        get
        {
            if (Texture is null || Texture.Width <= 0 || Texture.Height <= 0) return new UiRect(0, 0, 1, 1);
            float w = Texture.Width, h = Texture.Height;
            return new UiRect(Rect.X / w, Rect.Y / h, Rect.Width / w, Rect.Height / h);
        }
    }

    public override string ToString() => $"Sprite({Name})";
}
