using System.Numerics;
using System.Runtime.InteropServices;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.UI;

/// <summary>A text label: font, size, style, alignment, wrapping, line spacing, best fit, rich-text tags and inline sprites.</summary>
/// <remarks>
/// Layout runs only when the text, a setting or the rectangle changes. Per-character offsets and colours
/// (<see cref="SetCharacterOffset"/>, <see cref="SetCharacterColor"/>) apply when drawing, for effects that move or
/// colour single characters every frame without laying out again. Without a font of its own the label uses
/// the UI system's default font; without a sprite set, the default sprite set.
/// An outline (<see cref="OutlineWidth"/>, <see cref="OutlineColor"/>) and a drop shadow (<see cref="ShadowOffset"/>,
/// <see cref="ShadowColor"/>) are drawn under the characters from the same glyphs, moved; they take the label's alpha,
/// not the colours of rich-text tags, and cost no layout.
/// </remarks>
public class Text : Graphic
{
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();
    private readonly List<UiVertex> spriteVertices = new();
    private TextGlyph[] drawn = [];
    private Vector2[] offsets = [];
    private Color[] colors = [];
    private bool[] hasColor = [];
    private bool modifiers;
    private bool layoutDirty = true;
    private bool preferredDirty = true;
    private Vector2 preferred;
    private float preferredForWidth = float.NaN;

    private string text = string.Empty;
    private IFont? font;
    private int fontSize = 32;
    private FontStyle fontStyle;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private float lineSpacing = 1f;
    private bool supportRichText = true;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize = 40;
    private SpriteAsset? sprites;
    private string? fontPath;
    private bool fontPathPending;
    private string? spritesPath;
    private bool spritesPathPending;
    private IFont? laidOutFont;
    private SpriteAsset? laidOutSprites;

    /// <summary>Thickness of the outline around each character in local units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Where the shadow falls from the characters in local units, y up (so (2, −3) is right and down); zero
    /// draws none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public string Value { get => text; set { value ??= string.Empty; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; Changed(); } } }

    /// <summary>The font of this label; null uses the UI system's default font.</summary>
    public IFont? Font
    {
        get { ResolveResources(); return font; }
        set { fontPathPending = false; if (!ReferenceEquals(font, value)) { font = value; Changed(); } }
    }

    /// <summary>The font by resource path ("Fonts/DejaVuSans"), as content names it; loaded on first use.</summary>
    public string? FontPath { get => fontPath; set { if (Image.SamePath(fontPath, value, fontPathPending)) return; fontPath = value; fontPathPending = true; Changed(); } }

    /// <summary>Font size in pixels at canvas scale 1.</summary>
    public int FontSize { get => fontSize; set { int v = Math.Max(0, value); if (fontSize != v) { fontSize = v; Changed(); } } }

    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle != value) { fontStyle = value; Changed(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; Changed(); } } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }
    public bool SupportRichText { get => supportRichText; set { if (supportRichText != value) { supportRichText = value; Changed(); } } }

    /// <summary>Shrinks or grows the size between <see cref="ResizeTextMinSize"/> and <see cref="ResizeTextMaxSize"/> to fit the rectangle.</summary>
    public bool ResizeTextForBestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Changed(); } } }
    public int ResizeTextMinSize { get => minSize; set { if (minSize != value) { minSize = value; Changed(); } } }
    public int ResizeTextMaxSize { get => maxSize; set { if (maxSize != value) { maxSize = value; Changed(); } } }

    /// <summary>Sprites for <c>&lt;sprite&gt;</c> tags; null uses the UI system's default sprite set.</summary>
    public SpriteAsset? Sprites
    {
        get { ResolveResources(); return sprites; }
        set { spritesPathPending = false; if (!ReferenceEquals(sprites, value)) { sprites = value; Changed(); } }
    }

    /// <summary>The sprite set by resource path (a JSON sprite set under content/); loaded on first use.</summary>
    public string? SpritesPath { get => spritesPath; set { if (Image.SamePath(spritesPath, value, spritesPathPending)) return; spritesPath = value; spritesPathPending = true; Changed(); } }

    protected override void ResolveResources()
    {
        if (fontPathPending)
        {
            fontPathPending = false;
            var loaded = string.IsNullOrEmpty(fontPath) ? null : Engine.Resources.Load<IFont>(fontPath);
            if (!ReferenceEquals(font, loaded)) { font = loaded; Changed(); }
        }
        if (spritesPathPending)
        {
            spritesPathPending = false;
            var loaded = string.IsNullOrEmpty(spritesPath) ? null : Engine.Resources.Load<SpriteAsset>(spritesPath);
            if (!ReferenceEquals(sprites, loaded)) { sprites = loaded; Changed(); }
        }
    }

    /// <summary>The font actually used: this label's, else the UI system's default.</summary>
    public IFont ResolvedFont => Font ?? UiSystem.For(Engine).DefaultFont;

    /// <summary>The laid-out glyphs (characters and inline sprites, not tags or line breaks), in source order; positions
    /// are relative to the rectangle's top-left corner, y down, in local units.</summary>
    public IReadOnlyList<TextGlyph> Glyphs { get { EnsureLayout(); return layout.Glyphs; } }

    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return layout.Lines; } }

    /// <summary>The size used after best fit.</summary>
    public float FontSizeUsed { get { EnsureLayout(); return layout.FontSizeUsed; } }

    /// <summary>Width of the text on one line per source line, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth { get { EnsurePreferred(); return preferred.X; } }

    /// <summary>Height of the text wrapped at the rectangle's width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight { get { EnsurePreferred(); return preferred.Y; } }

    /// <summary>Moves one laid-out glyph from its place when drawing, in local units with y up; cleared when the text lays out again.</summary>
    public void SetCharacterOffset(int glyphIndex, Vector2 offset)
    {
        EnsureLayout();
        if ((uint)glyphIndex >= (uint)layout.Glyphs.Count) return;
        offsets[glyphIndex] = offset;
        modifiers = true;
    }

    /// <summary>Colours one laid-out glyph when drawing (alpha still follows the label); cleared when the text lays out again.</summary>
    public void SetCharacterColor(int glyphIndex, Color value)
    {
        EnsureLayout();
        if ((uint)glyphIndex >= (uint)layout.Glyphs.Count) return;
        colors[glyphIndex] = value;
        hasColor[glyphIndex] = true;
        modifiers = true;
    }

    public void ClearCharacterModifiers()
    {
        Array.Clear(offsets);
        Array.Clear(hasColor);
        modifiers = false;
    }

    private void Changed()
    {
        layoutDirty = true;
        preferredDirty = true;
        SetVerticesDirty();
    }

    private TextSettings Settings(IFont resolved) => new(resolved, fontSize)
    {
        Style = fontStyle,
        Alignment = alignment,
        HorizontalOverflow = horizontalOverflow,
        VerticalOverflow = verticalOverflow,
        LineSpacing = lineSpacing,
        RichText = supportRichText,
        BestFit = bestFit,
        MinSize = minSize,
        MaxSize = maxSize,
        Sprites = Sprites ?? UiSystem.For(Engine).DefaultSprites,
    };

    private void EnsureLayout()
    {
        var resolved = ResolvedFont;
        var spriteSet = Sprites ?? UiSystem.For(Engine).DefaultSprites;
        if (!ReferenceEquals(resolved, laidOutFont) || !ReferenceEquals(spriteSet, laidOutSprites)) layoutDirty = true;
        if (layoutDirty) Prepare();
    }

    private void EnsurePreferred()
    {
        var resolved = ResolvedFont;
        // The preferred height wraps at the rectangle's width, so a resize alone makes it stale too.
        float width = RectTransform.Rect.Width;
        if (!preferredDirty && ReferenceEquals(resolved, laidOutFont) && width == preferredForWidth) return;
        preferredDirty = false;
        preferredForWidth = width;
        preferred = measure.Measure(text, Settings(resolved), width);
    }

    protected override void Rebuild(UiRect rect)
    {
        var resolved = ResolvedFont;
        var settings = Settings(resolved);
        laidOutFont = resolved;
        laidOutSprites = settings.Sprites;
        layoutDirty = false;
        layout.Layout(text, settings, rect.Size);
        if (layout.MissingSprites > 0)
            EngineLog.Warning($"Text '{GameObject.Name}': {layout.MissingSprites} inline sprite(s) not found in sprite set '{settings.Sprites?.Name ?? "(none)"}'.");

        int count = layout.Glyphs.Count;
        if (drawn.Length < count)
        {
            int n = Math.Max(count, drawn.Length * 2);
            drawn = new TextGlyph[n];
            offsets = new Vector2[n];
            colors = new Color[n];
            hasColor = new bool[n];
        }
        ClearCharacterModifiers();

        // Glyph positions are relative to the rectangle's top-left; store them in element space once.
        spriteVertices.Clear();
        var origin = new Vector2(rect.X, rect.Y);
        for (int i = 0; i < count; i++)
        {
            var g = layout.Glyphs[i];
            g = g with { Position = g.Position + origin };
            drawn[i] = g;
        }
    }

    protected internal override void Draw(IUiRenderer renderer, in Matrix3x2 toWindow, Color tint)
    {
        int count = layout.Glyphs.Count;
        if (count == 0) return;
        var glyphs = drawn.AsSpan(0, count);
        Span<TextGlyph> final = glyphs;
        if (modifiers)
        {
            for (int i = 0; i < count; i++)
            {
                var g = glyphs[i];
                // Offsets are local units with y up; glyphs are placed with y down.
                if (offsets[i] != Vector2.Zero) g = g with { Position = g.Position + new Vector2(offsets[i].X, -offsets[i].Y) };
                if (hasColor[i]) g = g with { HasColor = true, Color = colors[i] };
                Scratch(count)[i] = g;
            }
            final = scratch.AsSpan(0, count);
        }

        bool anySprite = false;
        foreach (ref readonly var g in final)
            if (g.Sprite is not null) { anySprite = true; break; }
        DrawEffects(renderer, final, toWindow, tint.A);
        renderer.DrawGlyphs(ResolvedFont, final, toWindow, tint);
        if (!anySprite) return;

        // Inline sprites draw after the characters, one call per sprite (each may sit on its own texture).
        foreach (ref readonly var g in final)
        {
            if (g.Sprite is null) continue;
            spriteVertices.Clear();
            var box = new UiRect(g.Position.X, g.Position.Y, g.Advance, g.Size);
            // Sprites keep their own colours; only the label's alpha reaches them.
            var c = new Color(1f, 1f, 1f, tint.A);
            ImageGeometry.Simple(spriteVertices, box, g.Sprite.Uv, Color.White);
            renderer.DrawTriangles(g.Sprite.Texture, CollectionsMarshal.AsSpan(spriteVertices), toWindow, c);
        }
    }

    // Outline offsets around a character: the four sides and the four corners, pulled in so the ring looks even.
    private static readonly Vector2[] ring =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private TextGlyph[] effectGlyphs = [];

    private void DrawEffects(IUiRenderer renderer, ReadOnlySpan<TextGlyph> glyphs, in Matrix3x2 toWindow, float alpha)
    {
        bool outline = OutlineWidth > 0f && float.IsFinite(OutlineWidth) && OutlineColor.A > 0f;
        bool shadow = ShadowOffset != Vector2.Zero && float.IsFinite(ShadowOffset.X) && float.IsFinite(ShadowOffset.Y) && ShadowColor.A > 0f;
        if (!outline && !shadow) return;

        // The effects ignore the characters' own colours: copy the glyphs once without them.
        var plain = glyphs;
        bool anyColor = false;
        foreach (ref readonly var g in glyphs)
            if (g.HasColor) { anyColor = true; break; }
        if (anyColor)
        {
            if (effectGlyphs.Length < glyphs.Length) effectGlyphs = new TextGlyph[Math.Max(glyphs.Length, drawn.Length)];
            for (int i = 0; i < glyphs.Length; i++) effectGlyphs[i] = glyphs[i] with { HasColor = false };
            plain = effectGlyphs.AsSpan(0, glyphs.Length);
        }
        var font = ResolvedFont;
        if (shadow)
        {
            // Element space has y down; the offset is authored with y up.
            var at = new Vector2(ShadowOffset.X, -ShadowOffset.Y);
            var c = ShadowColor with { A = ShadowColor.A * alpha };
            // Under an outline the shadow takes the outline's shape from its four corners: half the passes of the
            // full ring, and a shadow is soft enough that nobody sees the difference.
            if (outline)
                for (int i = 4; i < ring.Length; i++) renderer.DrawGlyphs(font, plain, Matrix3x2.CreateTranslation(at + ring[i] * OutlineWidth) * toWindow, c);
            else
                renderer.DrawGlyphs(font, plain, Matrix3x2.CreateTranslation(at) * toWindow, c);
        }
        if (outline)
        {
            var c = OutlineColor with { A = OutlineColor.A * alpha };
            foreach (var d in ring) renderer.DrawGlyphs(font, plain, Matrix3x2.CreateTranslation(d * OutlineWidth) * toWindow, c);
        }
    }

    private TextGlyph[] scratch = [];

    private TextGlyph[] Scratch(int count)
    {
        if (scratch.Length < count) scratch = new TextGlyph[Math.Max(count, drawn.Length)];
        return scratch;
    }
}
