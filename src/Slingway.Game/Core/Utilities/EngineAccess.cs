using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>The engine the registry hands out (the one the host made current).</summary>
internal static class EngineAccess
{
    public static GameEngine? Current => Registry.Get<GameEngine>();

    public static GameEngine Require() =>
        Registry.Get<GameEngine>() ?? throw new InvalidOperationException("No engine is current; the host calls GameEngine.MakeCurrent at start.");
}
