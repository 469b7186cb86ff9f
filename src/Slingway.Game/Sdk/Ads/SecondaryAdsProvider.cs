using System.Collections;
using Slingway.Engine.Routines;

namespace Slingway.Game.Sdk.Ads;

/// <summary>
/// The provider over the secondary mediation SDK (any provider tag other than "MP"). It behaves like the
/// mediation provider except where that SDK differs: it reloads a failed video on its own schedule instead of
/// the provider's retries, it caps placements (a capped placement shows nothing for a while), and a rewarded
/// video counts as available when the fallback interstitial stands ready.
/// </summary>
public sealed class SecondaryAdsProvider : MediationAdsProvider
{
    /// <summary>The SDK's own reload wait after a failed video load.</summary>
    public const float SelfReloadSeconds = 5f;

    private readonly Dictionary<string, DateTime> cappedUntil = new(StringComparer.Ordinal);

    public SecondaryAdsProvider()
    {
        VideoCachedFailEvent += () => StartRoutine(SelfReload());
    }

    public const string DisableImpressionsKey = "Ostrel_DISABLE_SENDING_IMPRESSION_DATA_SEC";

    protected override bool RetriesFailedLoads => false;

    protected override bool SendsImpressionRecords => Hooks.Parameter(DisableImpressionsKey) != "TRUE";

    protected override bool IsPlacementCapped(string placement) =>
        cappedUntil.TryGetValue(placement, out var until) && Core.Utilities.ServerTime.Clock.Now < until;

    /// <summary>Caps <paramref name="placement"/> for <paramref name="seconds"/> (the SDK's pacing of a placement).</summary>
    public void Cap(string placement, double seconds) => cappedUntil[placement ?? string.Empty] = Core.Utilities.ServerTime.Clock.Now.AddSeconds(seconds);

    public override bool IsVideoAvailable(string placement) =>
        FallbackReady && !IsPlacementCapped((placement ?? string.Empty) + "_interstitial") || base.IsVideoAvailable(placement ?? string.Empty);

    private IEnumerator SelfReload()
    {
        yield return new WaitForSecondsRealtime(SelfReloadSeconds);
        ReloadVideo();
    }
}
