using System.Collections;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow.Authoring;

namespace Slingway.Game.DevFlow;

/// <summary>
/// One picture per world: its first chunk as a player who reached that world sees it, the slingshot ready. The
/// stored world is set before the game starts, with the world unlocked and its level entered once before, so the
/// picture shows the level rather than the first-entry transition.
/// </summary>
public static class WorldPictures
{
    public static IReadOnlyList<ScreenPicture> All { get; } = WorldRecipes.All.Select((w, i) => new ScreenPicture(
        "world-" + w.Name.ToLowerInvariant(), $"{w.Display}: the world's first chunk, the slingshot ready to drag.", Arrange)
    {
        Prepare = store =>
        {
            store.SetInt(Slingway.Game.Progression.WorldsConfigs.CurrentWorldIndexKey, i);
            store.SetInt(w.Name + "unlocked", 1);
            store.SetInt(w.Scene + "wasLoaded", 1);
        },
    }).ToArray();

    private static IEnumerator Arrange(Slingway.Engine.GameEngine engine)
    {
        yield return ScreenPictures.WaitFor(GameState.SLING_SHOT);
    }
}
