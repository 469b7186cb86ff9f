using System.Globalization;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>The hint labels, made once per value so aiming does not allocate a string every frame.</summary>
internal static class HintTexts
{
    private const int MaxPercent = 1000;
    private const int MaxTenths = 3600;
    private static readonly string[] percents = new string[MaxPercent + 1];
    private static readonly string[] degrees = new string[MaxTenths + 1];

    /// <summary>"{0:D}%" of a whole percent.</summary>
    public static string Percent(int value)
    {
        if (value < 0 || value > MaxPercent) return value.ToString("D", CultureInfo.InvariantCulture) + "%";
        return percents[value] ??= value.ToString("D", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"{0:F1}°" of an angle in degrees.</summary>
    public static string Degrees(float value)
    {
        if (!float.IsFinite(value)) return "0.0°";
        int tenths = (int)MathF.Round(value * 10f, MidpointRounding.AwayFromZero);
        if (tenths < 0 || tenths > MaxTenths) return value.ToString("F1", CultureInfo.InvariantCulture) + "°";
        return degrees[tenths] ??= (tenths / 10.0).ToString("F1", CultureInfo.InvariantCulture) + "°";
    }
}
