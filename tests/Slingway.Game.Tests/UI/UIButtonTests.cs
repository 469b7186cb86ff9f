/*
 * Checks that a menu button clicks once with one sound and one buzz, on release, and not while its
 * screen is hiding. The constructor builds a shown menu with one button, and recorders stand in
 * for haptics and sound. Tests then script the pointer, run frames and compare the counts.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Game.Audio;
using Slingway.Game.Tests.Audio;
using Slingway.Game.UI;
using static Slingway.Game.Core.States.GameState;

namespace Slingway.Game.Tests.UI;

public sealed class UIButtonTests : UiTestBase
{
    private readonly RecordingHaptics haptics = new();
    private readonly RecordingSoundPlayer sounds = new();
    private readonly UiAnimation menu;
    private readonly UIButton play;
    /// <summary>
    /// Canvas point (0, 200), the button's centre, is window pixel (360, 440).
    /// </summary>
    private readonly Vector2 at = Window(new Vector2(0f, 200f));
    private int clicks;

    public UIButtonTests()
    {
        // Both recorders are registered before the button exists, so its effects reach them.
        Slingway.Framework.Modules.Core.SetService<IHaptics>(haptics);
        Registry.Set<ISoundPlayer>(sounds);
        menu = Element("menu", MAIN_MENU_PLAY);
        menu.ShowDuration = 0.2f;
        var button = AddButton("play", new Vector2(0f, 200f), menu.Transform);
        button.OnClick.AddListener(() => clicks++);
        play = button.GameObject.AddComponent<UIButton>();
        play.buttonSound = "tap";
        menu.CollectButtons();
        Controller.SetGameState(MAIN_MENU_PLAY);
        // Outlasts the 0.2 second show, so tests start with the menu at rest.
        Host.RunSeconds(0.5);
    }

    private int Sounds => sounds.Played.Count(n => n == "tap");

    private int Buzzes => haptics.Calls.Count(c => c == "impact Selection");

    [Fact]
    public void AQuickClick_PressAndReleaseInOneFrame_ClicksWithItsSoundAndBuzz()
    {
        Script.Click(at);
        Host.RunFrames(3);
        Assert.Equal(1, clicks);
        Assert.Equal(1, Sounds);
        Assert.Equal(1, Buzzes);
    }

    [Fact]
    public void AHeldClick_ClicksOnRelease_NotBefore()
    {
        // After 10 frames the wait of 20 still holds the press; 15 more pass it and let the
        // release through.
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
        Assert.Equal(0, Buzzes);
    }
}
