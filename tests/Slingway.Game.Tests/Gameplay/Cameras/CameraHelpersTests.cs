/*
 * Exercises the smaller camera components one at a time: the delayed on/off switch of a secondary
 * camera, the look-at animation and screen conversions of the gameplay camera, the level
 * transition and the slingshot zoom. The tests that depend on the game's state set it through the
 * shared GameController, then advance the headless host's clock and look at the component's
 * result. Waits are chosen to fall clearly before or after a delay, so a change to a duration must
 * be matched by the waits around it.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.Tests.Gameplay.Cameras;

public sealed class CameraHelpersTests : EngineTestBase
{
    private GameController Game => GameController.Instance!;

    [Fact]
    public void ASecondaryCamera_StaysOn_WhenAValidStateFollowsWithinTheDisableDelay()
    {
        var camObject = Engine.CreateObject("Minimap");
        var cam = camObject.AddComponent<Camera>();
        var activator = camObject.AddComponent<CameraActivator>();
        activator.cam = cam;
        activator.inValidGameStates = [GameState.GAME_OVER];
        // Game over would switch the camera off at 0.5 s. The valid state returns at 0.2 s, and
        // the following second runs well past that mark, so a pending switch-off that was not
        // cancelled would show up here.
        activator.DisableTimeOffset = 0.5f;

        Game.SetGameState(GameState.GAME_OVER);
        Host.RunSeconds(0.2);
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Host.RunSeconds(1);
        Assert.True(cam.Enabled);

        Game.SetGameState(GameState.GAME_OVER);
        // This time nothing interrupts the 0.5 s delay, so 0.6 s is enough for the camera to go
        // off.
        Host.RunSeconds(0.6);
        Assert.False(cam.Enabled);
        // With an enable delay of 0.3 s the camera must still be off directly after the state
        // change and on 0.4 s later.
        activator.EnableTimeOffset = 0.3f;
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Assert.False(cam.Enabled);
        Host.RunSeconds(0.4);
        Assert.True(cam.Enabled);
    }

    [Fact]
    public void ALookAtAnimationOfNoDuration_CompletesAtOnce_WithoutMoving()
    {
        var go = Engine.CreateObject("Main Camera");
        go.Transform.Position = new Vector3(1, 2, 3);
        var camera = go.AddComponent<GamePlayCamera>();
        int completed = 0;
        // With a duration of zero the callback has to run inside the call itself, before a frame
        // passes, and the target (9, 9, 9) must be ignored rather than jumped to.
        camera.PlayAnimcation(new Vector3(9, 9, 9), Vector3.Zero, 0f, () => completed++);
        Assert.Equal(1, completed);
        Host.RunFrames(3);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);

        // The same counter goes on from 1: 0.3 s into a 0.5 s move it is unchanged, and at 0.6 s
        // it has gone up once more.
        camera.PlayAnimcation(new Vector3(0, 10, 0), Vector3.Zero, 0.5f, () => completed++);
        Host.RunSeconds(0.3);
        Assert.Equal(1, completed);
        Host.RunSeconds(0.3);
        Assert.Equal(2, completed);
        Assert.Equal(new Vector3(0, 10, 0), go.Transform.Position);
    }

    [Fact]
    public void ScreenPositions_AreOnTheCanvas_WithTheOriginAtItsCentre()
    {
        var go = Engine.CreateObject("Main Camera");
        var camera = go.AddComponent<GamePlayCamera>();
        var ahead = go.Transform.Position + go.Transform.Forward * 10f;
        var centre = camera.ScreenPos(ahead);
        Assert.True(centre.Length() < 0.5f, $"{centre}");
        // Screen pixel (0, 0) maps to minus half the screen size, while the viewport's middle
        // (0.5, 0.5) maps to zero.
        Assert.Equal(new Vector2(-Engine.Screen.Width / 2f, -Engine.Screen.Height / 2f), camera.TransformScreenPos(0, 0));
        Assert.Equal(Vector2.Zero, camera.ViewPortScreen(new Vector3(0.5f, 0.5f, 0)));
        Assert.True(camera.WorldUp.Length() > 0f);
    }

    [Fact]
    public void TheLevelTransition_WithoutACameraPath_LeavesTheStateAfterATenthOfASecond()
    {
        var go = Engine.CreateObject("Reality");
        var reality = go.AddComponent<RealityCamera>();
        // The slingshot state is entered first because it is the one the transition must hand back
        // to.
        Game.SetGameState(GameState.SLING_SHOT);
        Game.SetGameState(GameState.REALITY_CHANGE);
        Assert.True(reality.IsPlaying);
        Host.RunSeconds(0.05);
        Assert.Equal(GameState.REALITY_CHANGE, Game.CurrentGameState);
        Host.RunSeconds(0.1);
        Assert.Equal(GameState.SLING_SHOT, Game.CurrentGameState);
        Assert.False(reality.IsPlaying);
    }

    [Fact]
    public void TheSlingshotZoom_FollowsTheUpgradeWhileAiming_AndIsOneInFlight()
    {
        var go = Engine.CreateObject("LevelZoom");
        // The object stays inactive until the curve and duration are set, so the component does
        // not start with its defaults.
        go.SetActive(false);
        var zoom = go.AddComponent<SlingshotCamScaller>();
        // The curve rises by 0.1 per unit from 1.2, and the expected aiming scale is its value at
        // 0. Waits of 0.3 s outlast the 0.2 s zoom.
        zoom.scalePerLevel = Slingway.Engine.Animation.AnimationCurve.Linear(0, 1.2f, 10, 2.2f);
        zoom.duration = 0.2f;
        go.SetActive(true);
        Host.RunSeconds(0.3);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);
        Game.SetGameState(GameState.GAMEPLAY);
        Host.RunSeconds(0.3);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        Game.SetGameState(GameState.TAP_TO_PLAY);
        Host.RunSeconds(0.3);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);
    }
}
