using System.Globalization;
using System.Numerics;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;
using Slingway.Framework.Logging;

namespace Slingway.Framework.Localization;

/// <summary>
/// A UI text label laid out by a <see cref="LocalizedLabelController"/>: a translation key or plain text with
/// parameters and letter case, in a font that can show it, wrapped and shrunk to fit its rectangle and reordered
/// for right-to-left scripts. It follows every language change, also while hidden (it rebuilds when shown again).
/// </summary>
public class Label : Text, ILocalizedLabel
{
    public const string MissingFontMessage = "Font is missing on label \"{0}\"! Please set default font in the inspector.";

    private readonly LocalizedLabelController labelController;
    private bool fitToTransform = true;
    private bool isInitialized;
    private int defaultFontSize = 32;
    private Vector2 size;
    private bool alwaysApplyBiDi;
    private string? appliedFontPath;
    private bool hasOwnFont;

    public Label() : this(null)
    {
    }

    /// <param name="localization">The service to use; null reaches <c>Core.Localization</c>.</param>
    public Label(Func<ILocalizationService?>? localization)
    {
        labelController = new LocalizedLabelController(localization);
        SupportRichText = false;
        RaycastTarget = false;
    }

    public event Action<ILocalizedLabel>? FontChanged;

    public LocalizedLabelController Controller => labelController;

    /// <summary>Setting it shows the text as it is (no lookup).</summary>
    public string PlainText
    {
        get => labelController.nonLocalizedText;
        set => labelController.SetNonLocalizedText(value);
    }

    /// <summary>The translation key shown; setting it switches to key mode.</summary>
    public string LocalizedStringKey
    {
        get => labelController.localizedStringKey;
        set => labelController.SetText(value);
    }

    public string LocaleKey
    {
        get => LocalizedStringKey;
        set => LocalizedStringKey = value;
    }

    /// <summary>The label's own font; a font that cannot show the text is replaced while it shows.</summary>
    public IFont? LabelFont
    {
        get => labelController.InitialFont;
        set
        {
            Font = value;
            labelController.InitialFont = value;
            hasOwnFont = value != null;
        }
    }

    /// <summary>The unscaled font size; the drawn size is this times the fit scale.</summary>
    public int DefaultFontSize
    {
        get => defaultFontSize;
        set
        {
            defaultFontSize = Math.Max(1, value);
            Rebuild();
        }
    }

    /// <summary>Shrinks and wraps the text to fit the rectangle.</summary>
    public bool FitToTransform
    {
        get => fitToTransform;
        set
        {
            fitToTransform = value;
            Rebuild();
        }
    }

    public WrapMode Wrapping
    {
        get => labelController.wrapMode;
        set
        {
            labelController.wrapMode = value;
            Rebuild();
        }
    }

    public int MaxWrapLines
    {
        get => labelController.maxWrapLines;
        set
        {
            labelController.maxWrapLines = value;
            Rebuild();
        }
    }

    public bool UseNonLocalizedTextInput
    {
        get => labelController.useNonLocalizedTextInput;
        set
        {
            labelController.useNonLocalizedTextInput = value;
            Rebuild();
        }
    }

    public TextCaseFormat CaseFormat
    {
        get => labelController.caseFormat;
        set
        {
            labelController.caseFormat = value;
            Rebuild();
        }
    }

    public IReadOnlyList<string> Parameters
    {
        get => labelController.parameters;
        set => labelController.SetParameters(value);
    }

    /// <summary>The label's content as text; setting it shows plain text.</summary>
    public string TextContent
    {
        get => useKey ? LocalizedStringKey : PlainText;
        set => PlainText = value;
    }

    public int IntContent
    {
        get => int.TryParse(PlainText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        set => PlainText = value.ToString(CultureInfo.InvariantCulture);
    }

    public float FloatContent
    {
        get => float.TryParse(PlainText, NumberStyles.Any, CultureInfo.InvariantCulture, out float v) ? v : 0f;
        set => PlainText = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Size of the laid-out text: the larger of the label layout and the text's own when fitting.</summary>
    public float LabelPreferredWidth => fitToTransform ? Math.Max(labelController.PreferredWidth, PreferredWidth) : PreferredWidth;

    public float LabelPreferredHeight => fitToTransform ? Math.Max(labelController.PreferredHeight, PreferredHeight) : PreferredHeight;

    private bool useKey => !labelController.useNonLocalizedTextInput;

    public void SetText(string? key) => labelController.SetText(key);
    public void SetText(string? key, string? p1) => labelController.SetText(key, p1);
    public void SetText(string? key, string? p1, string? p2) => labelController.SetText(key, p1, p2);
    public void SetText(string? key, string? p1, string? p2, string? p3) => labelController.SetText(key, p1, p2, p3);
    public void SetText(string? key, IEnumerable<string?> parameters) => labelController.SetText(key, parameters);

    public void SetTextDirectly(string? text) => labelController.SetNonLocalizedText(text);
    public void SetTextDirectly(string? text, string? p1) => labelController.SetNonLocalizedText(text, p1);
    public void SetTextDirectly(string? text, string? p1, string? p2) => labelController.SetNonLocalizedText(text, p1, p2);
    public void SetTextDirectly(string? text, string? p1, string? p2, string? p3) => labelController.SetNonLocalizedText(text, p1, p2, p3);
    public void SetTextDirectly(string? text, IEnumerable<string?> parameters) => labelController.SetNonLocalizedText(text, parameters);

    public void SetParameter(int index, string? value) => labelController.SetParameterValue(index, value);
    public void SetParameters(string? p1) => labelController.SetParameters(p1);
    public void SetParameters(string? p1, string? p2) => labelController.SetParameters(p1, p2);
    public void SetParameters(string? p1, string? p2, string? p3) => labelController.SetParameters(p1, p2, p3);
    public void SetParameters(IEnumerable<string?> parameters) => labelController.SetParameters(parameters);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!isInitialized)
        {
            isInitialized = true;
            // Without a font of its own the label starts in the UI's default font (labels made in code get
            // theirs right after they are added, which replaces it; one still without a font is reported at Start).
            hasOwnFont |= Font != null;
            labelController.InitialFont ??= Font ?? ResolvedFont;
            size = RectTransform.Rect.Size;
            if (fitToTransform)
            {
                HorizontalOverflow = HorizontalWrapMode.Overflow;
                VerticalOverflow = VerticalWrapMode.Overflow;
                ResizeTextForBestFit = false;
            }
            labelController.Initialize(this);
        }
        labelController.UpdateIfDirty();
    }

    // A label made in code gets its font right after it is added, which is after it was first enabled; by its
    // first frame every label, made in code or from content, has the font it is meant to have.
    protected override void Start()
    {
        base.Start();
        AdoptAuthoredFont();
        if (!hasOwnFont) Log.ErrorFormat(GameObject, MissingFontMessage, GameObject.Name);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // A changed rectangle or an authored font named after the label started lays the text out again;
        // both checks are comparisons that cost nothing per frame.
        Vector2 current = RectTransform.Rect.Size;
        if (current == size && ReferenceEquals(appliedFontPath, FontPath)) return;
        size = current;
        Rebuild();
    }

    /// <summary>A font named by resource path in content becomes the label's own font once it is loaded.</summary>
    private void AdoptAuthoredFont()
    {
        if (ReferenceEquals(appliedFontPath, FontPath)) return;
        appliedFontPath = FontPath;
        if (!string.IsNullOrEmpty(FontPath) && Font is { } authored)
        {
            labelController.AdoptInitialFont(authored);
            hasOwnFont = true;
        }
    }

    protected override void OnDestroy()
    {
        labelController.Deinitialize();
        base.OnDestroy();
    }

    private void Rebuild()
    {
        labelController.MarkDirty();
        labelController.UpdateIfDirty();
    }

    float ILocalizedLabel.MaximumWidth => size.X;
    float ILocalizedLabel.MaximumHeight => size.Y;
    int ILocalizedLabel.FontSize => defaultFontSize;
    bool ILocalizedLabel.Resize => fitToTransform;
    bool ILocalizedLabel.IsActive => IsActiveAndEnabled;
    object? ILocalizedLabel.Context => GameObject;
    float ILocalizedLabel.FontPixelScale => 1f;

    bool ILocalizedLabel.AlwaysApplyBiDi
    {
        get => alwaysApplyBiDi;
        set => alwaysApplyBiDi = value;
    }

    IFont? ILocalizedLabel.Font
    {
        get
        {
            AdoptAuthoredFont();
            return Font;
        }
        set
        {
            Font = value;
            FontChanged?.Invoke(this);
        }
    }

    void ILocalizedLabel.ApplyScale(float scale) => FontSize = (int)MathF.Floor(defaultFontSize * scale);

    void ILocalizedLabel.SetText(string text) => Value = text;

    void ILocalizedLabel.Updated()
    {
    }
}
