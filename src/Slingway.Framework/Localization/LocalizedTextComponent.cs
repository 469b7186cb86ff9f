/*
 * Refreshes a subclass's output on two triggers, a language change and a value change of the
 * localized text itself, both ending in TextUpdated. Start attaches to both and pushes the first
 * value; OnDestroy detaches. A subclass that overrides Start must call the base version, or
 * neither trigger is connected.
 */
using Slingway.Engine;
using Slingway.Framework.Modules;

namespace Slingway.Framework.Localization;

/// <summary>Keeps a <see cref="LocalizedText"/> in step with the language and tells the subclass whenever its value changes.</summary>
public abstract class LocalizedTextComponent : Component, ILanguageChangeObserver
{
    /// <summary>
    /// Replace this instance only before Start subscribes to it, as LocalizedTextSetter does; a
    /// later swap leaves the handler on the old object.
    /// </summary>
    public LocalizedText localizedText = new();

    private ILocalizationService? registeredWith;

    public LocalizedText Text => localizedText;

    public bool RegisteredInLocalizationService { get; private set; }

    public void OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    public void OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    public void OnLanguageChanged(ILanguage language)
    {
        localizedText.MarkDirty();
        TextUpdated();
    }

    /// <summary>Called with <see cref="Text"/> holding its current value.</summary>
    protected abstract void TextUpdated();

    protected override void Start()
    {
        localizedText.ValueUpdated += OnValueUpdated;
        registeredWith = Core.Localization;
        registeredWith?.RegisterILanguageChangeObserver(this);
        localizedText.MarkDirty();
        TextUpdated();
    }

    protected override void OnDestroy()
    {
        registeredWith?.UnregisterILanguageChangeObserver(this);
        registeredWith = null;
        localizedText.ValueUpdated -= OnValueUpdated;
    }

    private void OnValueUpdated(LocalizedText _) => TextUpdated();
}
