namespace Slingway.Game.Sdk;

/// <summary>The kinds of ad; the member names are the analytics "ad_type" texts.</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
