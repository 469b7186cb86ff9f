namespace Slingway.Game.Core.States;

/// <summary>Called after the state changed; <paramref name="args"/> is never null.</summary>
public delegate void GameStateChangedHandler(GameState state, object[] args);
