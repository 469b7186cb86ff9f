namespace Slingway.Engine.Animation;

/// <summary>A named moment of a state, at <see cref="Time"/> seconds into it, raised each time the state passes it.</summary>
public sealed class AnimatorStateEvent
{
    public float Time { get; set; }
    public string Name { get; set; } = "";
    public string Argument { get; set; } = "";
}
