namespace Slingway.Engine.Animation;

/// <summary>An event of a state as it is raised: which state, the event's name and argument.</summary>
public readonly record struct AnimatorEvent(string State, string Name, string Argument);
