using System.Numerics;

namespace Slingway.Engine.UI;

/// <summary>Draws a sprite (or a flat colour without one): stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private readonly List<UiVertex> vertices = new();
    private Sprite? sprite;
    private ImageType type;
    private FillMethod fillMethod = FillMethod.Radial360;
    private FillOrigin fillOrigin;
    private float fillAmount = 1f;
    private bool fillClockwise = true;
    private bool preserveAspect;
    private bool fillCenter = true;
    private Vector2 textureOffset;
    private Vector2 textureScale = Vector2.One;
    private string? spritePath;
    private bool spritePathPending;

    public Sprite? Sprite
    {
        get { ResolveResources(); return sprite; }
        set { spritePathPending = false; if (!ReferenceEquals(sprite, value)) { sprite = value; SetVerticesDirty(); } }
    }

    /// <summary>The sprite by resource path ("UI/Button" → content/UI/Button.png), as content names it; loaded on first use.</summary>
    public string? SpritePath
    {
        get => spritePath;
        set { if (SamePath(spritePath, value, spritePathPending)) return; spritePath = value; spritePathPending = true; SetVerticesDirty(); }
    }

    /// <summary>
    /// Setting a resource path to the one already in force changes nothing: a copy of the object writes every
    /// property, and the empty path it copies must not drop a picture that was given directly.
    /// </summary>
    internal static bool SamePath(string? current, string? value, bool pending) =>
        !pending && string.Equals(current ?? "", value ?? "", StringComparison.Ordinal);

    protected override void ResolveResources()
    {
        if (!spritePathPending) return;
        spritePathPending = false;
        var loaded = string.IsNullOrEmpty(spritePath) ? null : Engine.Resources.Load<Sprite>(spritePath);
        if (!ReferenceEquals(sprite, loaded)) { sprite = loaded; SetVerticesDirty(); }
    }
    public ImageType Type { get => type; set { if (type != value) { type = value; SetVerticesDirty(); } } }

    /// <summary><see cref="Type"/> under the name content uses ("type" names the component in content files).</summary>
    public ImageType ImageType { get => Type; set => Type = value; }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod != value) { fillMethod = value; SetVerticesDirty(); } } }

    /// <summary>Edge a horizontal (Left, Right), vertical (Bottom, Top) or radial fill starts from.</summary>
    public FillOrigin FillOrigin { get => fillOrigin; set { if (fillOrigin != value) { fillOrigin = value; SetVerticesDirty(); } } }

    /// <summary>Shown fraction of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (fillAmount != v) { fillAmount = v; SetVerticesDirty(); }
        }
    }

    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise != value) { fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect != value) { preserveAspect = value; SetVerticesDirty(); } } }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => fillCenter; set { if (fillCenter != value) { fillCenter = value; SetVerticesDirty(); } } }

    /// <summary>Shift of the texture coordinates (in texture fractions), for scrolling and sprite-sheet frames.</summary>
    public Vector2 TextureOffset { get => textureOffset; set { if (textureOffset != value) { textureOffset = value; SetVerticesDirty(); } } }

    /// <summary>Scale of the texture coordinates, applied before <see cref="TextureOffset"/>.</summary>
    public Vector2 TextureScale { get => textureScale; set { if (textureScale != value) { textureScale = value; SetVerticesDirty(); } } }

    /// <summary>The triangles as last built (element space, y down).</summary>
    public IReadOnlyList<UiVertex> Vertices { get { Prepare(); return vertices; } }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Size;
    }

    protected override void Rebuild(UiRect rect)
    {
        vertices.Clear();
        var uv = sprite?.Uv ?? new UiRect(0, 0, 1, 1);
        if (textureScale != Vector2.One || textureOffset != Vector2.Zero)
            uv = new UiRect(uv.X * textureScale.X + textureOffset.X, uv.Y * textureScale.Y + textureOffset.Y, uv.Width * textureScale.X, uv.Height * textureScale.Y);
        var white = Color.White;
        var spriteSize = sprite?.Size ?? Vector2.Zero;
        switch (type)
        {
            case ImageType.Sliced when sprite is { HasBorder: true }:
            {
                var b = sprite.Border;
                var tex = sprite.Texture;
                var uvBorder = tex is { Width: > 0, Height: > 0 }
                    ? new Vector4(b.X / tex.Width, b.Y / tex.Height, b.Z / tex.Width, b.W / tex.Height) * new Vector4(textureScale.X, textureScale.Y, textureScale.X, textureScale.Y)
                    : new Vector4(spriteSize.X > 0 ? b.X / spriteSize.X * uv.Width : 0, spriteSize.Y > 0 ? b.Y / spriteSize.Y * uv.Height : 0,
                        spriteSize.X > 0 ? b.Z / spriteSize.X * uv.Width : 0, spriteSize.Y > 0 ? b.W / spriteSize.Y * uv.Height : 0);
                ImageGeometry.Sliced(vertices, rect, uv, b, uvBorder, white, fillCenter);
                break;
            }
            case ImageType.Filled:
                if (preserveAspect && sprite is not null) rect = ImageGeometry.PreserveAspect(rect, spriteSize);
                ImageGeometry.Filled(vertices, rect, uv, white, fillMethod, fillOrigin, fillAmount, fillClockwise);
                break;
            default:
                if (preserveAspect && sprite is not null) rect = ImageGeometry.PreserveAspect(rect, spriteSize);
                ImageGeometry.Simple(vertices, rect, uv, white);
                break;
        }
    }

    protected internal override void Draw(IUiRenderer renderer, in Matrix3x2 toWindow, Color tint)
    {
        if (vertices.Count == 0) return;
        renderer.DrawTriangles(sprite?.Texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), toWindow, tint);
    }
}
