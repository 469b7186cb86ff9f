namespace Slingway.Framework.Localization;

/// <summary>Former name, kept so that previously authored content still loads.</summary>
public class LocaleTextSetter : LocalizedTextSetter;
