using Slingway.Engine;

namespace Slingway.Game.Sdk;

/// <summary>
/// The game's entry to rewarded videos. Screens call it whatever the state of the ads service: with no video
/// service registered ads are off, <see cref="AdsEnabled"/> is false and a request fails at once, so a button that
/// waits for an outcome is never left disabled.
/// </summary>
public sealed class AdsConfig
{
    /// <summary>Authored message shown when a video cannot be shown (localization key or text).</summary>
    public string VideoNotAvailableMessage { get; set; } = "video_not_available";

    public float VideoNotAvailableMessageDuration { get; set; } = 2f;

    public static AdsConfig Instance => Registry.GetOrCreate(() => new AdsConfig());

    /// <summary>The video service, when the ads service exists.</summary>
    public IRewardedVideoAds? Videos { get; set; }

    public bool AdsEnabled => Videos?.AdsEnabled == true;

    public bool IsVideoReady(VideoAdEnum type) => Videos?.IsVideoReady(type) == true;

    public bool IsAvailable(VideoAdEnum type) => IsVideoReady(type);

    public void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed)
    {
        var videos = Videos;
        if (videos is null)
        {
            onFailed?.Invoke();
            return;
        }
        videos.ShowVideoAd(type, onDisplayed, onSuccess, onFailed);
    }

    public void ShowVideoNotAvailableInfo() =>
        Registry.Get<IInfoMessageBox>()?.Show(VideoNotAvailableMessage, VideoNotAvailableMessageDuration);
}
