using Slingway.Engine.UI.Typography;

namespace Slingway.Framework.Localization;

/// <summary>What a text label offers the <see cref="LocalizedLabelController"/> that lays it out.</summary>
public interface ILocalizedLabel
{
    event Action<ILocalizedLabel>? FontChanged;

    float MaximumWidth { get; }
    float MaximumHeight { get; }
    float LineSpacing { get; }

    /// <summary>The unscaled font size.</summary>
    int FontSize { get; }

    /// <summary>Whether the text shrinks (and wraps) to fit the label's rectangle.</summary>
    bool Resize { get; }

    bool IsActive { get; }
    bool SupportRichText { get; }
    bool AlwaysApplyBiDi { get; set; }
    IFont? Font { get; set; }

    /// <summary>The scene object the label belongs to, named in log messages.</summary>
    object? Context { get; }

    float FontPixelScale { get; }

    void ApplyScale(float scale);
    void SetText(string text);
    void Updated();
}
