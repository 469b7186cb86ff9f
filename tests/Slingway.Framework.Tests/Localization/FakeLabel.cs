/*
 * Implements ILocalizedLabel without an engine, so text code can be tested on its own. It keeps
 * the last text and scale written to it and counts Updated calls and font changes, while size,
 * spacing and flags are inputs the test sets.
 */
using Slingway.Framework.Localization;
using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Tests.Localization;

internal sealed class FakeLabel(IFont? font, float width = 1000, float height = 1000, int fontSize = 10) : ILocalizedLabel
{
    public event Action<ILocalizedLabel>? FontChanged;
    public float MaximumWidth { get; set; } = width;
    public float MaximumHeight { get; set; } = height;
    public float LineSpacing { get; set; } = 1f;
    public int FontSize { get; set; } = fontSize;
    public bool Resize { get; set; } = true;
    public bool IsActive { get; set; } = true;
    public bool SupportRichText { get; set; }
    public bool AlwaysApplyBiDi { get; set; }
    public object? Context => "fake label";
    public float FontPixelScale => 1f;
    public string Text { get; private set; } = string.Empty;
    public float Scale { get; private set; } = 1f;
    public int Updates { get; private set; }
    public int FontChanges { get; private set; }

    /// <summary>
    /// The setter does not compare old and new, so assigning the same font again still counts and
    /// raises FontChanged. The font passed to the constructor does neither.
    /// </summary>
    public IFont? Font
    {
        get => font;
        set
        {
            font = value;
            FontChanges++;
            FontChanged?.Invoke(this);
        }
    }

    public void ApplyScale(float scale) => Scale = scale;
    public void SetText(string text) => Text = text;
    public void Updated() => Updates++;
}
