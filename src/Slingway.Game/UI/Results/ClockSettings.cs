using System.Globalization;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Sdk;

namespace Slingway.Game.UI.Results;

/// <summary>
/// The dial's remote values, checked as they are read: a value the dial cannot work with falls back to the default
/// with one log line naming it, so a bad server value never leaves the player without a working dial.
/// </summary>
public sealed record ClockSettings(IReadOnlyList<int> Multipliers, float BottomTime, float UpperTime, bool HideForFirstChunk)
{
    public const string MultipliersKey = "clock_reward_multipliers";
    public const string BottomTimeKey = "clock_reward_bottom_time";
    public const string UpperTimeKey = "clock_reward_upper_time";
    public const string HideForFirstChunkKey = "hide_clock_for_first_chunk";

    public const string DefaultMultipliers = "2,3,4,5";
    public const float DefaultBottomTime = 0.2f;
    public const float DefaultUpperTime = 0.4f;

    public static ClockSettings Defaults { get; } = new([2, 3, 4, 5], DefaultBottomTime, DefaultUpperTime, true);

    /// <summary>The four keys through the remote-value reader (its defaults until a fetch succeeded).</summary>
    public static ClockSettings ReadRemote()
    {
        string text = DefaultMultipliers;
        float bottom = DefaultBottomTime, upper = DefaultUpperTime;
        bool hide = true;
        RemoteConfig.GetRemoteValue(MultipliersKey, ref text);
        RemoteConfig.GetRemoteValue(BottomTimeKey, ref bottom);
        RemoteConfig.GetRemoteValue(UpperTimeKey, ref upper);
        RemoteConfig.GetRemoteValue(HideForFirstChunkKey, ref hide);
        return From(text, bottom, upper, hide);
    }

    /// <summary>
    /// The pieces of <paramref name="multipliers"/> between commas that are whole numbers above zero, in order; with
    /// none, the default multipliers. Sweep times must be above zero with the lower not above the upper; otherwise
    /// both take their defaults.
    /// </summary>
    public static ClockSettings From(string? multipliers, float bottomTime, float upperTime, bool hideForFirstChunk)
    {
        var list = new List<int>();
        foreach (var piece in (multipliers ?? "").Split(','))
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m > 0)
                list.Add(m);
        if (list.Count == 0)
        {
            EngineLog.Warning($"Remote value {MultipliersKey} '{multipliers}' has no multiplier above zero; using {DefaultMultipliers}");
            list.AddRange(Defaults.Multipliers);
        }

        if (!(bottomTime > 0f) || !(upperTime > 0f) || bottomTime > upperTime || !float.IsFinite(upperTime))
        {
            EngineLog.Warning($"Remote values {BottomTimeKey} {bottomTime} and {UpperTimeKey} {upperTime} are not a range of positive seconds; using {DefaultBottomTime} and {DefaultUpperTime}");
            bottomTime = DefaultBottomTime;
            upperTime = DefaultUpperTime;
        }
        return new ClockSettings(list, bottomTime, upperTime, hideForFirstChunk);
    }
}
