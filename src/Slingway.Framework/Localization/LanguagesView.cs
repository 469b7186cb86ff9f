/*
 * Fills a parent transform with language buttons when the component starts. Start reads the
 * supported languages from the service, gets a button for each from Clone, places it below the one
 * before and binds it through Init. The languages are read only there, and without a service the
 * list stays empty.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>The language list: one <see cref="LanguageButton"/> per supported language, in configured order.</summary>
public class LanguagesView : Component
{
    /// <summary>Template of one entry (a content path); empty builds the standard button.</summary>
    public string origin = string.Empty;

    /// <summary>Where the entries go; this object when not set.</summary>
    public Transform? content;

    /// <summary>
    /// Also sets the row pitch, so template entries keep their own size but are spaced by this
    /// height.
    /// </summary>
    public Vector2 buttonSize = new(420f, 90f);
    public float spacing = 16f;

    private readonly List<LanguageButton> buttons = [];

    public IReadOnlyList<LanguageButton> Buttons => buttons;

    protected override void Start()
    {
        ILocalizationService? service = Core.Localization;
        if (service == null) return;
        Transform parent = content ?? Transform;
        IReadOnlyList<ILanguage> languages = service.GetAllLanguages();
        for (int i = 0; i < languages.Count; i++)
        {
            LanguageButton? button = Clone(parent);
            // Only a template can give null, and each further language would use the same one, so
            // filling stops after a single logged error.
            if (button == null) return;
            button.Transform.LocalPosition = Vector3.Zero;
            button.Transform.LocalRotation = Quaternion.Identity;
            button.Transform.LocalScale = Vector3.One;
            if (button.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
                // Each entry moves down by height plus spacing; the defaults give y positions of
                // 0, -106 and -212.
                rect.AnchoredPosition = new Vector2(0f, -i * (buttonSize.Y + spacing));
            }
            button.Init(languages[i]);
            buttons.Add(button);
        }
    }

    private LanguageButton? Clone(Transform parent)
    {
        if (string.IsNullOrEmpty(origin)) return LanguageButton.Create(Engine, parent, buttonSize);
        LanguageButton? button = Engine.Instantiate(origin, parent)?.GetComponent<LanguageButton>();
        if (button == null) Logging.Log.ErrorFormat("Language button template '{0}' is missing or has no LanguageButton.", origin);
        return button;
    }
}
