/*
 * Subscribes to the hoop's events at level init and passes each on as a content event with this
 * component as the argument, so content can react without code.
 */
using Slingway.Engine;

namespace Slingway.Game.Gameplay;

/// <summary>Turns the finish hoop's notifications and the level reset into content events.</summary>
public sealed class MetaTriggerListener : Component, ILevelElement
{
    public ContentEvent OnCompleted = new();
    public ContentEvent OnCompletedStarted = new();
    public ContentEvent OnMissed = new();
    public ContentEvent OnReseted = new();

    public void InitElement(LevelBase level)
    {
        // Without a hoop the three hoop events stay silent, while OnReseted still fires on reset.
        if (MetaTrigger.Instance is not { } hoop) return;
        hoop.onCompleted += () => OnCompleted.Invoke(this);
        hoop.onCompletedStarted += () => OnCompletedStarted.Invoke(this);
        hoop.onMissed += () => OnMissed.Invoke(this);
    }

    public void ResetElement() => OnReseted.Invoke(this);
    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
