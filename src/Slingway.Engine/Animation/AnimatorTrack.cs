namespace Slingway.Engine.Animation;

/// <summary>
/// A property of the animator's object or of a descendant (<see cref="Path"/> like "Door/Left"; empty for the object
/// itself) driven by a curve over the state's time in seconds. Properties: "localPosition.x|y|z",
/// "localScale.x|y|z", "localEulerAngles.x|y|z", "color.r|g|b|a" (a component implementing the colour target),
/// "alpha" (an alpha target), "active" (above 0.5 is active), and on UI objects "anchoredPosition.x|y",
/// "sizeDelta.x|y" (the rectangle) and "fillAmount" (a filled image).
/// </summary>
public sealed class AnimatorTrack
{
    public string Path { get; set; } = "";
    public string Property { get; set; } = "";
    public AnimationCurve Curve { get; set; } = new();
}
