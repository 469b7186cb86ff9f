using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;
using Slingway.Game.UI;

namespace Slingway.Game.Tests.UI.Hud;

/// <summary>A level played headless with its screens, as a player's game builds them.</summary>
public sealed class LevelScreensTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    private static LevelCanvas Screens(LevelSession session) =>
        session.Engine.FindObjectOfType<LevelScreens>()?.Current ?? throw new InvalidOperationException("no level screens");

    [Fact]
    public void ALevel_GetsItsHud_AndTheHudFollowsTheRun()
    {
        using var session = LevelSession.Open(0, 0, screens: true);
        var screens = Screens(session);
        session.Host.RunSeconds(1);
        var hud = screens.Hud;
        Assert.True(hud.TopPanel.IsShowed, $"top panel hidden in {session.State}");
        Assert.False(hud.SkipPanel.IsShowed);
        Assert.Equal("0", hud.Wallet.value!.Value);
        Assert.Equal(Slingway.Game.Gameplay.LevelChunksController.Instance!.Chunks.Count, hud.Progress.Markers.Count(m => m.GameObject.ActiveSelf));
    }
}
