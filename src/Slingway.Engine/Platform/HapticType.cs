namespace Slingway.Engine.Platform;

/// <summary>The short vibration patterns a game asks for.</summary>
public enum HapticType
{
    Selection,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
}
