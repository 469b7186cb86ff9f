using Slingway.Engine;

namespace Slingway.Game.Core.States;

/// <summary>The component on the persistent "GameController" object: an always-alive host for routines.</summary>
public sealed class GameControllerBehaviour : Component
{
}
