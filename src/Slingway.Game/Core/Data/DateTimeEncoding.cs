using System.Globalization;

namespace Slingway.Game.Core.Data;

/// <summary>
/// Stored form of date-times: year, month, day, hour, minute and second as decimal integers joined by
/// commas, no padding, local time, whole seconds (for example "2021,3,7,14,5,9").
/// </summary>
public static class DateTimeEncoding
{
    /// <summary>Encodes <paramref name="time"/>; a UTC time is converted to local time first.</summary>
    public static string Encode(DateTime time)
    {
        if (time.Kind == DateTimeKind.Utc)
            time = time.ToLocalTime();
        return string.Create(CultureInfo.InvariantCulture,
            $"{time.Year},{time.Month},{time.Day},{time.Hour},{time.Minute},{time.Second}");
    }

    /// <summary>
    /// Decodes a stored string. Anything but exactly six decimal integers forming a real date and time gives false.
    /// </summary>
    public static bool TryDecode(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrEmpty(text))
            return false;

        Span<int> fields = stackalloc int[6];
        var rest = text.AsSpan();
        for (var i = 0; i < 6; i++)
        {
            var comma = rest.IndexOf(',');
            var isLast = i == 5;
            if (isLast != (comma < 0))
                return false; // too few or too many fields
            var field = isLast ? rest : rest[..comma];
            if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fields[i]))
                return false;
            if (!isLast)
                rest = rest[(comma + 1)..];
        }

        int year = fields[0], month = fields[1], day = fields[2], hour = fields[3], minute = fields[4], second = fields[5];
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour is < 0 or > 23 || minute is < 0 or > 59 || second is < 0 or > 59)
            return false;

        time = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
        return true;
    }
}
