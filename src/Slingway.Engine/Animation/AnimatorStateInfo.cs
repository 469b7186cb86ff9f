namespace Slingway.Engine.Animation;

/// <summary>
/// Where an animator is: its state and the normalized time in it (the whole part counts completed loops; a
/// state that does not loop keeps counting past 1 while holding its last pose).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
