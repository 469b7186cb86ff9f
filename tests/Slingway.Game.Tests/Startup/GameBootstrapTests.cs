using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.UI;
using Slingway.Game.Progression;
using Slingway.Game.Startup;
using Slingway.Game.UI.Screens;

namespace Slingway.Game.Tests.Startup;

/// <summary>A player's start: the first frame is the loading page alone, and the rest is made right after it.</summary>
public sealed class GameBootstrapTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void WithTheRestAfterTheFirstFrame_TheFirstFrameHasOnlyThePage_AndTheLevelIsPlayedFromTheSecond()
    {
        using var host = new HeadlessHost(ContentLocator.Find(), frameDelta: 1.0 / 60.0);
        GameBootstrap.Start(host.Engine, PlatformServices.InMemory(), new GameStartOptions
        {
            StartFramework = false,
            RestAfterFirstFrame = true,
        });
        var levelScene = WorldsConfigs.Instance.CurrentWorld.LevelsConfig!.Config.SceneName;

        Assert.True(LoadingPage.IsShowed);
        Assert.NotNull(GameController.Existing);
        Assert.Null(host.Engine.FindObjectOfType<SoundsController>(includeInactive: true));
        Assert.Null(host.Engine.FindObjectOfType<LevelScreens>(includeInactive: true));
        Assert.Null(host.Engine.Scenes.GetSceneByName(levelScene));

        host.Engine.Tick();
        // Still inside the first frame, until it counts as drawn.
        Assert.Null(host.Engine.Scenes.GetSceneByName(levelScene));
        host.Engine.Rendering.MarkFrameDrawn();
        Assert.NotNull(host.Engine.FindObjectOfType<SoundsController>(includeInactive: true));
        Assert.NotNull(host.Engine.Scenes.GetSceneByName(levelScene));
        // A player's game: the level's screens with the results screen collecting each run, no development payout,
        // no developer status line.
        Assert.True(host.Engine.FindObjectOfType<LevelScreens>(includeInactive: true)?.Current?.HasResults);
        Assert.NotNull(host.Engine.FindObjectOfType<Slingway.Game.UI.Results.ResultsScreen>(includeInactive: true));
        Assert.Null(host.Engine.FindObjectOfType<DevelopmentFlow>(includeInactive: true));
        Assert.Null(host.Engine.FindObjectOfType<DevelopmentHud>(includeInactive: true));

        host.RunUntil(() => GameController.Instance!.CurrentGameState == GameState.SLING_SHOT, 5, "the first level to be aimed at");
        host.RunUntil(() => !LoadingPage.IsShowed, 5, "the page to lift");
    }
}
