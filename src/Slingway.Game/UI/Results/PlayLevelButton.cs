using Slingway.Engine;
using Slingway.Game.Gameplay;

namespace Slingway.Game.UI.Results;

/// <summary>Starts the level's run from a button.</summary>
public sealed class PlayLevelButton : Component
{
    public void PlayLevel() => LevelBase.Instance?.PlayLevel();
}
