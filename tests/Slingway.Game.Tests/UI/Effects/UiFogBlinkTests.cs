/*
 * Checks the fog blink, which pulls the fog in close, opens it again and raises an event at the
 * start, middle and end. Make records those events in order, and the tests compare the list with
 * the engine's shared fog settings. Blinks are started directly or by a change of game state, and
 * run at once or over stepped frames. The distances they end at are the component's own or those
 * of the level's fog.
 */
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay.Cameras;
using Slingway.Game.Tests.Core;
using Slingway.Game.UI.Effects;

namespace Slingway.Game.Tests.UI.Effects;

public class UiFogBlinkTests : EngineTestBase
{
    private RenderSettings Fog => Engine.Rendering.RenderSettings;

    private (UiFogBlink Blink, List<string> Heard) Make()
    {
        var blink = Engine.CreateObject("blink").AddComponent<UiFogBlink>();
        var heard = new List<string>();
        blink.OnBlinkStart.AddListener(() => heard.Add("start"));
        // Reads the fog while the event is being raised, so the entry captures the closed
        // distances, which are gone once the blink opens.
        blink.OnBlinkMiddle.AddListener(() => heard.Add($"middle {Fog.FogStartDistance:0.##}/{Fog.FogEndDistance:0.##}"));
        blink.OnBlinkHide.AddListener(() => heard.Add("hide"));
        return (blink, heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ZeroMultiplier_RaisesAllThreeAtOnce_EndsAtTheOpenDistances_AndLeavesTheFogSwitchAsItWas(bool fogWasOn)
    {
        Fog.Fog = fogWasOn;
        // 12 and 34 match neither the closed nor the open distances, so the final 50 and 100 must
        // have been written by the blink.
        Fog.FogStartDistance = 12f;
        Fog.FogEndDistance = 34f;
        var (blink, heard) = Make();
        blink.ShowBlink(0f);
        // No frame is stepped: with a zero multiplier the whole sequence runs inside ShowBlink.
        Assert.Equal(["start", "middle 0/0.01", "hide"], heard);
        Assert.Equal((50f, 100f), (Fog.FogStartDistance, Fog.FogEndDistance));
        Assert.Equal(fogWasOn, Fog.Fog);
        Assert.False(blink.IsShowed);
        Assert.Equal(blink.fogColor, Fog.FogColor);
    }

    [Fact]
    public void AnimatedBlink_ClosesAndOpensOnUnscaledTime_WithTheFogOnOnlyWhileItRuns_IgnoringRequestsMeanwhile()
    {
        Fog.Fog = false;
        var (blink, heard) = Make();
        Engine.Time.TimeScale = 0f;   // a paused game still blinks
        blink.ShowBlink();
        Assert.True(Fog.Fog);
        Host.RunSeconds(0.25);
        // Partway through closing: the start has left 50 but not yet reached 0.
        Assert.InRange(Fog.FogStartDistance, 1f, 49f);
        blink.ShowBlink();   // ignored
        Host.RunSeconds(0.3);
        // 0.55 s in, past the middle. Had the second request been accepted, another "start" would
        // be listed.
        Assert.Equal(["start", "middle 0/0.01"], heard);
        Assert.True(blink.IsShowed);
        // 1.1 s in all, by which time the fog has opened and its switch is back to off.
        Host.RunSeconds(0.55);
        Assert.Equal(["start", "middle 0/0.01", "hide"], heard);
        Assert.False(Fog.Fog);
        Assert.False(blink.IsShowed);
        Assert.Equal((50f, 100f), (Fog.FogStartDistance, Fog.FogEndDistance));
    }

    [Fact]
    public void EnteringAListedState_StartsABlink_OtherStatesDoNot()
    {
        var controller = GameController.Instance!;
        var (blink, heard) = Make();
        blink.ShowGameStates = [GameState.REALITY_CHANGE];
        // Lets the component start before the state changes, so it is there to hear them.
        Host.Step();
        controller.SetGameState(GameState.GAMEPLAY);
        Assert.Empty(heard);
        controller.SetGameState(GameState.REALITY_CHANGE);
        // Just "start", because no frame has passed to carry the blink further.
        Assert.Equal(["start"], heard);
    }

    [Fact]
    public void ALevelsOwnFog_IsWhereTheBlinkEnds_WhenItsValuesComeFromTheLevel()
    {
        var level = Engine.CreateObject("level");
        // Kept inactive while its values are set; activating the level is what writes them to the
        // fog settings.
        level.SetActive(false);
        var sceneFog = level.AddComponent<SceneFog>();
        sceneFog.fogStart = 22f;
        sceneFog.fogEnd = 90f;
        sceneFog.fogColor = new Color(0.96f, 0.81f, 0.6f);
        level.SetActive(true);
        Assert.Equal((22f, 90f), (Fog.FogStartDistance, Fog.FogEndDistance));
        var (blink, _) = Make();
        blink.fromSceneFog = true;
        // Run after fromSceneFog is set and before the blink, so the component starts with the
        // level's fog as its end values.
        Host.Step();
        blink.ShowBlink(0f);
        Assert.Equal((22f, 90f), (Fog.FogStartDistance, Fog.FogEndDistance));
        Assert.Equal(sceneFog.fogColor, Fog.FogColor);

        // Without it the blink ends at its authored distances, whatever the level had.
        var (plain, _) = Make();
        Host.Step();
        plain.ShowBlink(0f);
        Assert.Equal((50f, 100f), (Fog.FogStartDistance, Fog.FogEndDistance));
    }
}
