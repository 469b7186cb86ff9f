using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Engine.UI;

namespace Slingway.Game.UI.Effects;

/// <summary>While enabled, animates its image's colour from <see cref="startColor"/> to <see cref="endColor"/>,
/// <see cref="loopCount"/> times (−1 for ever) in <see cref="loopType"/>; a glow behind a reward, a blinking arrow.</summary>
public sealed class FadingImage : Component
{
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public float duration = 1f;
    public Ease ease;
    public int loopCount = -1;
    public LoopType loopType = LoopType.Yoyo;

    private Tween animation;

    protected override void OnEnable()
    {
        animation.Kill();
        if (GameObject.GetComponent<Graphic>() is not { } image) return;
        image.Color = startColor;
        animation = image.TweenColor(endColor, duration).SetEase(ease).SetLoops(loopCount, loopType);
    }

    protected override void OnDisable() => animation.Kill();
}
