namespace Slingway.Framework.Localization;

/// <summary>Letter case applied to a label's text.</summary>
public enum TextCaseFormat
{
    Raw = 0,
    UpperCase = 1,
    LowerCase = 2,
    SentenceCase = 3,
    TitleCase = 4,
}
