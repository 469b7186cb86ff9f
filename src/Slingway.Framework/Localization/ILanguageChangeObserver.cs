namespace Slingway.Framework.Localization;

/// <summary>Told when it is registered with the localization service, unregistered, and on every language change.</summary>
public interface ILanguageChangeObserver
{
    void OnRegisteredToLanguageChanges();
    void OnUnregisteredFromLanguageChanges();
    void OnLanguageChanged(ILanguage language);
}
