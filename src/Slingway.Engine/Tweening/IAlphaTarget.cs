namespace Slingway.Engine.Tweening;

/// <summary>Anything with an opacity of its own that tweens can fade, such as a canvas group.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
