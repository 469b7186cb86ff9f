namespace Slingway.Framework.Localization;

/// <summary>Whether a label may break its text into more lines instead of shrinking it further.</summary>
public enum WrapMode
{
    NotAllowed = 0,
    Allowed = 1,
}
