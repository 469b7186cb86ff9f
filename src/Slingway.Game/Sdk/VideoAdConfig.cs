/*
 * Carries a rewarded video request from a readiness check to its outcome. Show either refuses at
 * once or stores the caller's callbacks, subscribes to Ostrel's events and starts the video.
 * Succeeded or Ended later closes the request through Forget, which makes the object idle again. A
 * non-null owner marks a request in progress, while the last start time is shared by all instances
 * through the registry.
 */
using System.Text.Json.Serialization;
using Slingway.Engine;
using Slingway.Framework.Logging;
using Slingway.Game.Audio;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Sdk;

/// <summary>
/// One rewarded placement, and the request in progress from a game button to its outcome. Exactly one of the
/// success and failure callbacks runs per accepted request.
/// </summary>
public sealed class VideoAdConfig
{
    public const double MinimumSecondsBetweenVideos = 2;

    public string placement { get; set; } = string.Empty;
    public VideoAdEnum type { get; set; }
    public string variant { get; set; } = string.Empty;

    private Action? onDisplayed, onSuccess, onFailed;
    private AdsConfig? owner;
    private bool remoteApplied;

    /// <summary>When the last rewarded video of any placement started; set when the class is first used.</summary>
    public static DateTime lastTimeShown
    {
        get => Shared.LastTimeShown;
        set => Shared.LastTimeShown = value;
    }

    /// <summary>
    /// Starts two seconds in the past so that the minimum gap does not hold back the first video.
    /// </summary>
    private static SharedState Shared => Registry.GetOrCreate(static () => new SharedState { LastTimeShown = ServerTime.Clock.Now.AddSeconds(-MinimumSecondsBetweenVideos) });

    [JsonIgnore] public bool InProgress => owner is not null;

    internal void ApplyRemotePlacementWhenReady()
    {
        if (remoteApplied) return;
        remoteApplied = true;
        // The flag is already set, so repeated calls register one callback; an empty remote value
        // keeps the configured placement.
        RemoteConfig.WhenReady(() =>
        {
            var value = RemoteConfig.GetRemoteValue("VIDEO_VARIANT_" + variant);
            if (value.Length > 0) placement = value;
            Log.Info("Rewarded video placement remote value. Parameter: VIDEO_VARIANT_" + variant + ", placement: " + placement);
        });
    }

    internal void Show(AdsConfig config, Action? displayed, Action? success, Action? failed)
    {
        if (!Ostrel.IsRewardedReady(placement))
        {
            config.ShowVideoNotAvailableInfo();
            failed?.Invoke();
            return;
        }
        var now = ServerTime.Clock.Now;
        // After a start at 10.0 s, a request at 11.5 s is refused and one at 12.0 s passes.
        // Refusal here still runs displayed before failed, without the not-available message.
        if ((now - lastTimeShown).TotalSeconds < MinimumSecondsBetweenVideos || owner is not null)
        {
            displayed?.Invoke();
            failed?.Invoke();
            return;
        }
        AdsAnalytics.SendRewardedVideoStartedEvent(type);
        lastTimeShown = now;
        (owner, onDisplayed, onSuccess, onFailed) = (config, displayed, success, failed);
        // Subscribed before ShowRewarded, so an event raised during that call is handled.
        Ostrel.VideoDisplayEvent += Displayed;
        Ostrel.VideoSuccessEvent += Succeeded;
        Ostrel.VideoCancelEvent += Ended;
        Ostrel.VideoFailEvent += Ended;
        Ostrel.ShowRewarded(placement);
    }

    private void Displayed()
    {
        SoundsController.MuteForAd();
        onDisplayed?.Invoke();
    }

    private void Succeeded()
    {
        var config = owner;
        var success = onSuccess;
        // Forget clears the fields, hence the copies above; running it first means the callbacks
        // already see InProgress as false.
        Forget();
        SoundsController.RestoreAfterAd();
        AdsAnalytics.SendRewardedVideoCompletedEvent(type);
        config?.RewardedWatched();
        success?.Invoke();
    }

    private void Ended()
    {
        var config = owner;
        var failed = onFailed;
        Forget();
        SoundsController.RestoreAfterAd();
        config?.ShowVideoNotAvailableInfo();
        failed?.Invoke();
    }

    /// <summary>
    /// The events carry no placement, so a handler left attached would also react to another
    /// instance's video.
    /// </summary>
    private void Forget()
    {
        Ostrel.VideoDisplayEvent -= Displayed;
        Ostrel.VideoSuccessEvent -= Succeeded;
        Ostrel.VideoCancelEvent -= Ended;
        Ostrel.VideoFailEvent -= Ended;
        (owner, onDisplayed, onSuccess, onFailed) = (null, null, null, null);
    }

    private sealed class SharedState
    {
        public DateTime LastTimeShown;
    }
}
