/*
 * Checks what the GameController sets up in the engine when it is created and what happens to it
 * when the engine quits. The first read of GameController.Instance triggers creation, so a test
 * prepares engine settings and services before that read and inspects scene objects, cached paths
 * or notifications after it.
 */
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using FrameworkApplication = Slingway.Framework.Utility.Application;

namespace Slingway.Game.Tests.Core.States;

public class GameControllerEngineTests : EngineTestBase
{
    [Fact]
    public void Creation_MakesThePersistentObjects_AsksForSixtyFrames_AndCachesThePaths()
    {
        // Zeroed first, so the 60 asserted below can only come from the controller's creation.
        Engine.Rendering.Quality.TargetFrameRate = 0;
        // Has to be registered before Instance is read, because creation caches the paths. Just
        // the persistent path is overridden; the content path below is TestApplicationInfo's
        // default.
        Slingway.Framework.Modules.Core.SetService<IApplicationInfo>(new TestApplicationInfo { PersistentDataPath = "/tmp/slingway-tests/other" });

        _ = GameController.Instance;

        Assert.Equal(60, Engine.Rendering.Quality.TargetFrameRate);
        Assert.Equal("GameController", GameController.ObjectController!.Name);
        Assert.True(GameController.ObjectController.Scene.IsPersistent);
        Assert.NotNull(GameController.Behaviour);
        Assert.NotNull(GameController.ObjectController.GetComponent<GameControllerInputManager>());
        var receiver = Engine.FindObjectOfType<ApplicationPauseReceiver>();
        Assert.Equal(ApplicationPauseReceiver.ObjectName, receiver!.GameObject.Name);
        Assert.True(receiver.GameObject.Scene.IsPersistent);
        Assert.Contains("ApplicationPauseReceiver awake", Logged);
        Assert.Equal("/tmp/slingway-tests/other", FrameworkApplication.PersistentDataPath);
        Assert.Equal("/tmp/slingway-tests/content", FrameworkApplication.StreamingAssetsPath);
        Assert.True(FrameworkApplication.IsBatchMode);
    }

    [Fact]
    public void ClosingTheWindow_PausesFirst_SoWhatAPauseSavesIsSaved_ThenTearsDown()
    {
        var controller = GameController.Instance!;
        var heard = new List<string>();
        controller.OnGamePaused += paused => heard.Add(paused ? "paused" : "resumed");
        controller.OnGameDestroyed += () => heard.Add("destroyed");
        var wallet = new Slingway.Game.Core.Data.UserDataInt("walletOnPause", 0);
        controller.OnGamePaused += paused => { if (paused) wallet.Value = 42; };

        // Quit raises the pause notification before the destroyed one, and no resume in between.
        // The 42 written by the pause handler has therefore reached the store when Quit returns.
        Engine.Quit();

        Assert.Equal(["paused", "destroyed"], heard);
        Assert.Equal(42, Store.GetInt("walletOnPause"));
        Assert.True(GameController.GameWasDestroyed);
    }
}
