namespace Slingway.Framework.Localization;

/// <summary>Former name, kept so that previously stored configuration still loads.</summary>
public class LocaleDoc : TranslationsSheetCache;
