namespace Slingway.Engine.Animation;

/// <summary>
/// A switch from one state (or, with <see cref="From"/> "*" or empty, from any state) to <see cref="To"/> when all
/// conditions hold and, with <see cref="HasExitTime"/>, once the state's normalized time reaches
/// <see cref="ExitTime"/> (in a looping state, each time a loop passes it). A transition without conditions waits
/// for the end of the state.
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Whether a transition from any state may re-enter the state it is in.</summary>
    public bool CanTransitionToSelf { get; set; }
    public List<AnimatorCondition> Conditions { get; set; } = [];

    internal bool IsFromAnyState => string.IsNullOrEmpty(From) || From == "*";
}
