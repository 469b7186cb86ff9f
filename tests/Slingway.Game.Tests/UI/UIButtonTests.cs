using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.UI;
using static Slingway.Game.Core.States.GameState;

namespace Slingway.Game.Tests.UI;

public sealed class UIButtonTests : UiTestBase
{
    private sealed class CountingVibration : IButtonVibration
    {
        public int Count;
        public void PlayButton() => Count++;
    }

    private readonly CountingVibration vibration = new();
    private readonly UiAnimation menu;
    private readonly UIButton play;
    private readonly Vector2 at = Window(new Vector2(0f, 200f));
    private int clicks;
    private readonly EngineLogLevel level = EngineLog.MinimumLevel;

    public UIButtonTests()
    {
        Registry.Set<IButtonVibration>(vibration);
        EngineLog.MinimumLevel = EngineLogLevel.Debug;
        menu = Element("menu", MAIN_MENU_PLAY);
        menu.ShowDuration = 0.2f;
        var button = AddButton("play", new Vector2(0f, 200f), menu.Transform);
        button.OnClick.AddListener(() => clicks++);
        play = button.GameObject.AddComponent<UIButton>();
        play.buttonSound = "tap";
        menu.CollectButtons();
        Controller.SetGameState(MAIN_MENU_PLAY);
        Host.RunSeconds(0.5);
    }

    public override void Dispose()
    {
        EngineLog.MinimumLevel = level;
        base.Dispose();
    }

    private int Sounds => Logged.Count(l => l == "sound 'tap' (no sound player)");

    [Fact]
    public void AQuickClick_PressAndReleaseInOneFrame_ClicksWithItsSoundAndBuzz()
    {
        Script.Click(at);
        Host.RunFrames(3);
        Assert.Equal(1, clicks);
        Assert.Equal(1, Sounds);
        Assert.Equal(1, vibration.Count);
    }

    [Fact]
    public void AHeldClick_ClicksOnRelease_NotBefore()
    {
        Script.PressAt(at).Wait(20);
        Host.RunFrames(10);
        Assert.Equal(0, clicks);
        Assert.True(play.Button!.IsPressed);
        Script.Release();
        Host.RunFrames(15);
        Assert.Equal(1, clicks);
        Assert.Equal(1, Sounds);
    }

    [Fact]
    public void AHiddenScreensButtons_DoNotClick()
    {
        Controller.SetGameState(GAMEPLAY);
        Host.RunFrames(2); // still sliding away: the buttons went dead as the hide began
        Script.Click(at);
        Host.RunFrames(3);
        Assert.Equal(0, clicks);
        Assert.Equal(0, Sounds);
    }
}
