namespace Slingway.Engine.Tweening;

/// <summary>
/// Colour and fade tweens of anything exposing a colour or an alpha. The target is the tween's target; a target
/// that is a component links the tween to its game object.
/// </summary>
public static class ColorTweenExtensions
{
    public static Tween TweenColor(this IColorTarget target, GameEngine engine, Color to, float duration) =>
        Link(TweenSystem.Of(engine).Create<Color, ColorMath>(target,
            static o => ((IColorTarget)o).Color, static (o, c) => ((IColorTarget)o).Color = c, to, duration), target);

    /// <summary>Fades the colour's alpha, leaving its red, green and blue as they are each frame.</summary>
    public static Tween TweenFade(this IColorTarget target, GameEngine engine, float alpha, float duration) =>
        Link(TweenSystem.Of(engine).Create<float, FloatMath>(target,
            static o => ((IColorTarget)o).Color.A,
            static (o, a) =>
            {
                var t = (IColorTarget)o;
                t.Color = t.Color with { A = a };
            }, alpha, duration), target);

    public static Tween TweenAlpha(this IAlphaTarget target, GameEngine engine, float alpha, float duration) =>
        Link(TweenSystem.Of(engine).Create<float, FloatMath>(target,
            static o => ((IAlphaTarget)o).Alpha, static (o, a) => ((IAlphaTarget)o).Alpha = a, alpha, duration), target);

    /// <summary>For components: the engine is the component's own.</summary>
    public static Tween TweenColor<T>(this T target, Color to, float duration) where T : Component, IColorTarget =>
        target.TweenColor(target.Engine, to, duration);

    public static Tween TweenFade<T>(this T target, float alpha, float duration) where T : Component, IColorTarget =>
        target.TweenFade(target.Engine, alpha, duration);

    public static Tween TweenAlpha<T>(this T target, float alpha, float duration) where T : Component, IAlphaTarget =>
        target.TweenAlpha(target.Engine, alpha, duration);

    private static Tween Link(Tween tween, object target) =>
        target is Component c ? tween.SetLink(c.GameObject) : tween;
}
