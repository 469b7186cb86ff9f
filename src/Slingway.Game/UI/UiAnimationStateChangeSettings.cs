namespace Slingway.Game.UI;

/// <summary>Carried in a state change's arguments: scales the durations of the screen transitions the change causes.</summary>
public sealed class UiAnimationStateChangeSettings
{
    public float showHideDurationMultipler = 1f;

    public UiAnimationStateChangeSettings() { }

    public UiAnimationStateChangeSettings(float multiplier) => showHideDurationMultipler = multiplier;
}
