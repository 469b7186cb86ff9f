namespace Slingway.Engine.Tweening;

/// <summary>Anything with a colour that tweens can change: images, labels, materials, sprites.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
