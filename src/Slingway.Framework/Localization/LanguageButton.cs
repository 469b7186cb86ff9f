/*
 * Shows one language as a pressable entry, coloured by whether that language is the active one.
 * Init binds the language and writes its name; until then a press only plays the feedback. Click
 * hands the language to Core.Localization and does not touch the colour itself: the service raises
 * LanguageChanged, and each enabled button that listens recolours through Tint. The subscription
 * lasts from OnEnable to OnDisable.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>One entry of the language list: the language's own name; pressing it makes the language active.</summary>
public class LanguageButton : Component
{
    public Image? image;
    public Color set = new(0.30f, 0.75f, 0.35f, 1f);
    public Color notSet = new(0.85f, 0.85f, 0.85f, 1f);
    public Label? langName;

    private ILanguage? language;
    /// <summary>
    /// The instance the handler was added to, so that OnDisable removes it from that one even when
    /// Core.Localization has been replaced meanwhile.
    /// </summary>
    private ILocalizationService? subscribed;

    /// <summary>Played on every press (the game's button-click sound and haptics).</summary>
    public static Action? ClickFeedback
    {
        get => Registry.Get<Feedback>()?.Action;
        set => Registry.Set(new Feedback(value));
    }

    public ILanguage? Language => language;

    /// <summary>Whether this is the active language's entry.</summary>
    public bool IsSet => language != null && Core.Localization?.ActiveLanguage?.Name == language.Name;

    public void Init(ILanguage forLanguage)
    {
        language = forLanguage;
        if (langName != null)
        {
            // With no font for this language the label keeps the one it has, and the name is still
            // written.
            if (FontsConfig.Instance.GetFont(forLanguage) is { } font) langName.LabelFont = font;
            langName.SetTextDirectly(forLanguage.TranslatedName);
        }
        Tint();
    }

    /// <summary>Builds a button with a background and a name label under <paramref name="parent"/>.</summary>
    public static LanguageButton Create(GameEngine engine, Transform parent, Vector2 size)
    {
        GameObject go = engine.CreateObject("LanguageButton", parent);
        go.AddComponent<RectTransform>().SizeDelta = size;
        var background = go.AddComponent<Image>();
        go.AddComponent<Button>().TargetGraphic = background;
        GameObject nameObject = engine.CreateObject("Name", go.Transform);
        nameObject.AddComponent<RectTransform>().Stretch();
        var name = nameObject.AddComponent<Label>();
        name.Alignment = Slingway.Engine.UI.Typography.TextAnchor.MiddleCenter;
        name.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        // Half the button height, cut to a whole number: a height of 90 gives 45.
        name.DefaultFontSize = (int)(size.Y * 0.5f);
        var button = go.AddComponent<LanguageButton>();
        button.image = background;
        button.langName = name;
        return button;
    }

    protected override void Awake()
    {
        GameObject.GetComponent<Button>()?.OnClick.AddListener(Click);
    }

    protected override void OnEnable()
    {
        subscribed = Core.Localization;
        if (subscribed != null) subscribed.LanguageChanged += OnLanguageChanged;
        // Changes of language are not heard while disabled, so the colour is brought up to date
        // here.
        Tint();
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }

    public void Click()
    {
        ClickFeedback?.Invoke();
        if (language != null) Core.Localization?.SetActiveLanguage(language);
    }

    private void OnLanguageChanged(ILanguage _) => Tint();

    private void Tint()
    {
        if (image != null) image.Color = IsSet ? set : notSet;
    }

    private sealed record Feedback(Action? Action);
}
