namespace Slingway.Engine.UI.Typography;

/// <summary>
/// A font whose every glyph has the same advance: predictable layout for the headless host and for tests.
/// </summary>
public sealed class FixedAdvanceFont : IFont
{
    private readonly Func<int, bool>? coverage;

    /// <param name="baseSize">The pixel size the metrics are for.</param>
    /// <param name="advance">Advance of every glyph at base size.</param>
    /// <param name="lineHeight">Line height at base size; defaults to the base size.</param>
    /// <param name="coverage">Which code points the font has; all printable ones when null.</param>
    public FixedAdvanceFont(string name = "Fixed", float baseSize = 10f, float advance = 6f, float? lineHeight = null,
        Func<int, bool>? coverage = null)
    {
        if (baseSize <= 0f) throw new ArgumentOutOfRangeException(nameof(baseSize), "A font needs a positive size.");
        Name = name;
        BaseSize = baseSize;
        Advance = advance;
        LineHeight = lineHeight ?? baseSize;
        this.coverage = coverage;
    }

    public string Name { get; }
    public float BaseSize { get; }
    public float Advance { get; }
    public float LineHeight { get; }
    public float Ascent => LineHeight * 0.8f;

    public bool HasGlyph(int codepoint) =>
        codepoint >= 32 && !(codepoint >= 0x7F && codepoint < 0xA0) && (coverage?.Invoke(codepoint) ?? true);

    public float GetAdvance(int codepoint) => Advance;

    public override string ToString() => $"{Name} ({BaseSize}px, advance {Advance})";
}
