using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>
/// Fades its object in along <see cref="animCurve"/> (alpha over seconds) each time it is enabled; with
/// <see cref="blockInput"/> the object takes no input until the fade is over.
/// </summary>
/// <remarks>
/// Runs on unscaled time: screens that use it (results, pause) are shown while the game's time scale is 0, and a fade
/// on game time would never end there, leaving the screen's buttons dead.
/// </remarks>
public sealed class DelayedUIElement : Component
{
    public AnimationCurve animCurve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
    public bool blockInput;

    private CanvasGroup? group;

    public bool isAnimating { get; private set; }
    public float animationCounter { get; private set; }
    public float animationDuration { get; private set; }

    private CanvasGroup Group => group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (isAnimating) return;
        PlayFade();
    }

    /// <summary>Starts the fade from the curve's beginning.</summary>
    public void PlayFade()
    {
        animationCounter = 0f;
        animationDuration = animCurve.Length == 0 ? 0f : Math.Max(animCurve.EndTime, 0f);
        Group.Alpha = animCurve.Evaluate(0f);
        isAnimating = true;
        if (blockInput) Group.Interactable = false;
        if (animationDuration <= 0f) CompleteFade();
    }

    protected override void Update()
    {
        if (!isAnimating) return;
        animationCounter += Engine.Time.UnscaledDeltaTime;
        Group.Alpha = animCurve.Evaluate(animationCounter);
        if (animationCounter >= animationDuration) CompleteFade();
    }

    /// <summary>Ends the fade at once: fully faded in, interactable.</summary>
    public void CompleteFade()
    {
        isAnimating = false;
        Group.Interactable = true;
        Group.Alpha = animCurve.Evaluate(animationDuration);
    }
}
