namespace Slingway.Engine.Tweening;

/// <summary><c>engine.Tweens</c>: the engine's tween system, added on first use.</summary>
public static class TweenEngineExtensions
{
    extension(GameEngine engine)
    {
        public TweenSystem Tweens => TweenSystem.Of(engine);
    }
}
