namespace Slingway.Engine.Input;

public static class InputEngineExtensions
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's input; an idle script is installed when the host added none.</summary>
        public InputSystem Input => engine.GetOrAddSystem(static () => new InputSystem());
    }
}
