namespace Slingway.Engine.Animation;

/// <summary>
/// The data of an animator: states, parameters and transitions; loadable from content
/// (<c>engine.Resources.Load&lt;AnimatorController&gt;("Animators/Trampoline")</c>) and shared by many animators.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The state entered when the animator is enabled; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";
    public List<AnimatorParameter> Parameters { get; set; } = [];
    public List<AnimatorState> States { get; set; } = [];
    public List<AnimatorTransition> Transitions { get; set; } = [];

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name)
                return s;
        return null;
    }
}
