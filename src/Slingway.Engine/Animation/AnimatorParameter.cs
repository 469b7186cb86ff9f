namespace Slingway.Engine.Animation;

/// <summary>A named input of an animator controller; <see cref="Default"/> is the start value (non-zero is true).</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public float Default { get; set; }
}
