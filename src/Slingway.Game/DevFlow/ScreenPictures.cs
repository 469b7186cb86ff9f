using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.States;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Every screen <c>--screen</c> can reach, in gallery order. Each group of screens lists its own pictures; this is
/// the one place they are put together.
/// </summary>
public static class ScreenPictures
{
    public static IReadOnlyList<ScreenPicture> All { get; } = Build();

    public static ScreenPicture? Find(string name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Starts bringing the game to <paramref name="picture"/>: a routine on an object that outlives scene loads.</summary>
    public static void Arrange(GameEngine engine, ScreenPicture picture)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(picture);
        var go = engine.CreateObject("ScreenPicture " + picture.Name);
        go.DontDestroyOnLoad();
        go.AddComponent<ScreenArranger>().Begin(picture);
    }

    private static List<ScreenPicture> Build() =>
    [
        new("level", "The level as it opens: the slingshot ready to drag.", WaitForState(GameState.TAP_TO_PLAY)),
        .. UI.Hud.HudPictures.All,
        .. UI.Results.ResultsPictures.All,
        .. MenuPictures.All,
        .. WorldPictures.All,
        .. Sdk.Ads.AdsPictures.All,
        .. UI.Shop.ShopPictures.All,
        .. CrossPromoPictures.All,
    ];

    /// <summary>An arrangement that only waits for the game to reach <paramref name="state"/>.</summary>
    public static Func<GameEngine, IEnumerator> WaitForState(GameState state) => _ => WaitFor(state);

    public static IEnumerator WaitFor(GameState state)
    {
        while (GameController.Instance?.CurrentGameState != state) yield return null;
    }

    private sealed class ScreenArranger : Component
    {
        public void Begin(ScreenPicture picture) => StartRoutine(Run(picture));

        private IEnumerator Run(ScreenPicture picture)
        {
            // The first frame has the loading page alone; arrangements start from the first scene.
            yield return null;
            yield return picture.Arrange(Engine);
            EngineLog.Info($"Screen '{picture.Name}' arranged");
        }
    }
}
