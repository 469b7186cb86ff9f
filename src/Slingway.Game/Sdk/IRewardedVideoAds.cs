namespace Slingway.Game.Sdk;

/// <summary>
/// Plays rewarded videos for the game's buttons. The ads service registers one with <see cref="AdsConfig"/>; with
/// none, ads are off and every reward is paid at once.
/// </summary>
public interface IRewardedVideoAds
{
    /// <summary>Whether ads are on for this player (a button then asks for a video before paying).</summary>
    bool AdsEnabled { get; }

    bool IsVideoReady(VideoAdEnum type);

    /// <summary>
    /// Shows the video of <paramref name="type"/>. Exactly one of <paramref name="onSuccess"/> and
    /// <paramref name="onFailed"/> runs, on the main thread; a request that cannot be shown fails.
    /// </summary>
    void ShowVideoAd(VideoAdEnum type, Action? onDisplayed, Action? onSuccess, Action? onFailed);
}

/// <summary>Shows a short text to the player (the info-message box of the level screens).</summary>
public interface IInfoMessageBox
{
    void Show(string message, float duration);
}
