namespace Slingway.Game.Sdk.Ads;

/// <summary>The three kinds of ad the facade shows.</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
