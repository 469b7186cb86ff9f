using Slingway.Engine;
using Slingway.Game.Core.States;

namespace Slingway.Game.UI.Effects;

/// <summary>The colour a <see cref="GameStateImage"/> takes in one state.</summary>
public sealed class GameStateColor
{
    public GameState state;
    public Color color = Color.White;
}
