using Slingway.Engine.UI.Events;

namespace Slingway.Engine.UI;

public static class UiEngineExtensions
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's UI system, added on first use.</summary>
        public UiSystem UI => UiSystem.For(engine);

        /// <summary>The engine's pointer event system, added on first use.</summary>
        public EventSystem EventSystem => engine.GetOrAddSystem(static () => new EventSystem());
    }
}
