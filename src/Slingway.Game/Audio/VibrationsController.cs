using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Routines;
using Slingway.Game.Core.Data;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Audio;

/// <summary>
/// Every vibration the game asks for goes through here and obeys the stored switch "vibrationsEnabled". On a machine
/// without a vibration motor (the desktop) each request returns at its first check and costs nothing; the switch is
/// still stored. The motor is the platform's <see cref="IHaptics"/> from the service lookup.
/// </summary>
public static class VibrationsController
{
    public const string EnabledKey = "vibrationsEnabled";

    private sealed class State
    {
        public bool ReportedGap;
    }

    private static IHaptics? Device => FrameworkCore.GetService<IHaptics>() is { IsSupported: true } d ? d : null;

    /// <summary>Whether the device can vibrate at all.</summary>
    public static bool AreSupported => Device is not null;

    /// <summary>The stored switch, read fresh each time so every reader sees the latest value.</summary>
    public static bool VibrationsEnabled
    {
        get => UserDataManager.Instance.LoadBool(EnabledKey, true);
        set
        {
            UserDataManager.Instance.Save(EnabledKey, value);
            // Switched off mid-rumble: the rumble ends now, not when it runs out.
            if (!value) Device?.StopContinuous();
        }
    }

    private static IHaptics? Active => Device is { } d && VibrationsEnabled ? d : null;

    public static void PlayHaptic(HapticType type) => Active?.Play(type);

    /// <summary>The slingshot catching the car.</summary>
    public static void PlayHeavy() => Active?.Play(HapticType.HeavyImpact);

    /// <summary>Collectables and collisions of the car.</summary>
    public static void PlayHit() => Active?.Play(HapticType.LightImpact);

    public static void PlayButton() => Active?.Play(HapticType.Selection);

    public static void PlayWin() => Active?.Play(HapticType.Success);

    /// <summary>The slingshot's rumble while it is stretched.</summary>
    public static void PlayContinuous(float intensity, float sharpness, float duration) =>
        Active?.PlayContinuous(Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f), duration);

    public static void UpdateContinuous(float intensity, float sharpness) =>
        Active?.UpdateContinuous(Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f));

    public static void StopContinuous() => Active?.StopContinuous();

    /// <summary>
    /// The rattle of coins flying into the wallet: one tick every <paramref name="gap"/> seconds for
    /// <paramref name="duration"/> seconds, as a routine on <paramref name="host"/>. A gap that is not above zero would
    /// never end: it gives one tick, and one log line.
    /// </summary>
    public static Routine? PlayCoins(float gap, float duration, Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Active is null) return null;
        if (!(gap > 0f))
        {
            var state = Registry.GetOrCreate(() => new State());
            if (!state.ReportedGap)
            {
                state.ReportedGap = true;
                EngineLog.Warning($"VibrationsController.PlayCoins: gap {gap} s would never end the rattle on '{host.Name}'; one tick instead");
            }
            PlayHaptic(HapticType.Selection);
            return null;
        }
        return host.StartRoutine(Coins(gap, duration));
    }

    private static IEnumerator Coins(float gap, float duration)
    {
        var wait = new WaitForSeconds(gap);
        for (float t = 0f; t < duration; t += gap)
        {
            yield return wait;
            PlayHaptic(HapticType.Selection);
        }
    }
}
