namespace Slingway.Engine.UI.Typography;

/// <summary>Everything besides the text and the rectangle that decides how a label lays out.</summary>
public struct TextSettings
{
    public TextSettings(IFont font, float fontSize)
    {
        Font = font;
        FontSize = fontSize;
    }

    public IFont Font;
    public float FontSize;
    public FontStyle Style = FontStyle.Normal;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing = 1f;
    public bool RichText = true;
    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit = false;
    public int MinSize = 10;
    public int MaxSize = 40;
    /// <summary>Sprites for inline sprite tags.</summary>
    public SpriteAsset? Sprites = null;
}
