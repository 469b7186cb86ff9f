namespace Slingway.Engine.Platform;

/// <summary>How the device could reach the internet, as far as the system knows without asking a server.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
