namespace Slingway.Framework.Logging;

/// <summary>Wraps a message in a rich-text colour tag for the engine console.</summary>
public static class ColorLog
{
    private const string Format = "<color={0}>{1}</color>";

    public static string RedMessage(object? message) => string.Format(Format, "red", message);

    public static string YellowMessage(object? message) => string.Format(Format, "yellow", message);

    public static string GreenMessage(object? message) => string.Format(Format, "green", message);

    public static string BlueMessage(object? message) => string.Format(Format, "blue", message);
}
