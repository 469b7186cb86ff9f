namespace Slingway.Engine.Rendering;

public static class RenderingEngineExtensions
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's rendering model, added on first use.</summary>
        public RenderingSystem Rendering => engine.GetOrAddSystem(static () => new RenderingSystem());
    }
}
