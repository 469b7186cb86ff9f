using Slingway.Engine;
using Slingway.Engine.Animation;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>Forwards animation events by name: "AnimStart" and "AnimEnd" events carry the name as their argument.</summary>
public sealed class AnimatorEventReceiver : Component, IAnimatorEventReceiver
{
    public event Action<string>? OnAnimStartEvent;
    public event Action<string>? OnAnimEndEvent;

    public void AnimStartEvent(string name) => OnAnimStartEvent?.Invoke(name);
    public void AnimEndEvent(string name) => OnAnimEndEvent?.Invoke(name);

    public void OnAnimatorEvent(AnimatorEvent e)
    {
        if (e.Name == "AnimStart") AnimStartEvent(e.Argument);
        else if (e.Name == "AnimEnd") AnimEndEvent(e.Argument);
    }
}
