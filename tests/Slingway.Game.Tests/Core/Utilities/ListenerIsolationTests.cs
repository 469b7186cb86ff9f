/*
 * Checks that one failing subscriber does not keep the others from being called, for the per-frame
 * update event and for the back-key event. In both tests the throwing listener is subscribed ahead
 * of the counting one, so an exception that escaped would leave the counter at 0.
 */
using Slingway.Engine.Input;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class ListenerIsolationTests : EngineTestBase
{
    [Fact]
    public void AThrowingUpdateListener_DoesNotSilenceTheOthers()
    {
        int calls = 0;
        var updater = SceneObjectUpdater.Instance;
        updater.OnUpdate += () => throw new InvalidOperationException("broken listener");
        updater.OnUpdate += () => calls++;
        Host.RunFrames(3);
        Assert.Equal(3, calls);
        Assert.Contains(Logged, l => l.Contains("broken listener"));
    }

    [Fact]
    public void AThrowingBackListener_DoesNotSilenceTheOthers()
    {
        var script = new ScriptedInputSource();
        Engine.Input.Source = script;
        // Added by hand, since this test creates no GameController that would bring one along.
        Engine.CreateObject("input").AddComponent<GameControllerInputManager>();
        int calls = 0;
        Action bad = () => throw new InvalidOperationException("broken back");
        Action good = () => calls++;
        GameControllerInputManager.OnBackClicked += bad;
        GameControllerInputManager.OnBackClicked += good;
        // OnBackClicked is static and outlives the test, so both listeners must come off even when
        // an assertion or frame fails.
        try
        {
            script.PressKey(Key.Escape);
            Host.RunFrames(2);
        }
        finally
        {
            GameControllerInputManager.OnBackClicked -= bad;
            GameControllerInputManager.OnBackClicked -= good;
        }
        Assert.Equal(1, calls);
    }
}
