namespace Slingway.Game.Core.States;

/// <summary>Called before a state change; setting <paramref name="preventChange"/> vetoes it.</summary>
public delegate void GameStateWillChangeHandler(GameState current, GameState changeState, ref bool preventChange);
