/*
 * Checks the camera rig: CameraHolder, which animates position, zoom and shake, and
 * GameStateCameraController, which sends the holder to a marker when the game enters a given
 * state. Position is read from the rig's root, zoom through the holder's Scale and shake from a
 * separate inner container, so the effects can run together without overwriting one another.
 * Animations progress while the host runs, and a zero duration or a direct set takes effect within
 * the call.
 */
using System.Globalization;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Tests.Core;
using Slingway.Game.Gameplay.Cameras;

namespace Slingway.Game.Tests.Gameplay.Cameras;

public sealed class CameraRigTests : EngineTestBase
{
    private readonly CameraHolder holder;
    private readonly Transform shake;
    private readonly Camera cam;

    /// <summary>
    /// Builds the chain Rig, Rotator, Zoom, Shake, Camera, each the parent of the next, and wires
    /// it into the holder by hand. xUnit creates a new instance per test case, so a case never
    /// inherits a half-finished animation from another.
    /// </summary>
    public CameraRigTests()
    {
        var rig = Engine.CreateObject("Rig");
        var rotator = Engine.CreateObject("Rotator", rig.Transform);
        var zoom = Engine.CreateObject("Zoom", rotator.Transform);
        shake = Engine.CreateObject("Shake", zoom.Transform).Transform;
        var camObject = Engine.CreateObject("Camera", shake);
        // This offset is the authored pose that the level reset test expects to get back.
        camObject.Transform.LocalPosition = new Vector3(0, 5, -10);
        cam = camObject.AddComponent<Camera>();
        holder = rig.AddComponent<CameraHolder>();
        holder.RotatorContainer = rotator.Transform;
        holder.ScaleContainer = zoom.Transform;
        holder.MainContainer = shake;
        holder.mainCam = cam;
    }

    private GameController Game => GameController.Instance!;

    /// <summary>
    /// Spaces around the numbers are accepted. Too few or too many numbers, a word or an empty text
    /// must leave the rig at zero without throwing.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,0.5", true)]
    [InlineData(" 1 , 2 , 3 , 0.5 ", true)]
    [InlineData("1,2,3", false)]
    [InlineData("1,2,3,0.5,9", false)]
    [InlineData("1,two,3,0.5", false)]
    [InlineData("", false)]
    public void TheTextFormOfAnimateLocalPos_NeedsExactlyFourNumbers(string args, bool moves)
    {
        holder.AnimateLocalPos(args);
        // The fourth number is the duration, 0.5 s, so 0.6 s is past the end of the move.
        Host.RunSeconds(0.6);
        Assert.Equal(moves ? new Vector3(1, 2, 3) : Vector3.Zero, holder.Transform.LocalPosition);
    }

    [Fact]
    public void TextArguments_ReadTheSameInACultureWithADecimalComma()
    {
        var before = CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the dot for grouping, so a parse that followed
        // the current culture would read "1.5" as 15.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            holder.AnimateScale("1.5,1.5,1.5,0.25");
            holder.AnimateQuake("0.5,0.2");
            Host.RunSeconds(0.4);
            Assert.Equal(1.5f, holder.Scale, 4);
            Assert.Equal(Vector3.Zero, shake.LocalPosition);
        }
        finally
        {
            // The culture would outlive this test on its thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AShake_MovesTheShakeContainer_AndEndsExactlyAtRest()
    {
        holder.AnimateQuake(0.4f, 1f);
        Host.RunSeconds(0.5);
        Assert.NotEqual(Vector3.Zero, shake.LocalPosition);
        // Halfway through, each axis is offset by between zero and the power of 0.4, never to the
        // negative side.
        Assert.All([shake.LocalPosition.X, shake.LocalPosition.Y, shake.LocalPosition.Z], c => Assert.InRange(c, 0f, 0.4f));
        Host.RunSeconds(0.6);
        // The comparison is exact: at 1.1 s the one-second shake has to have put the container
        // back to zero, not merely faded close to it.
        Assert.Equal(Vector3.Zero, shake.LocalPosition);
        Assert.Equal(0f, holder.quakePower);
        Assert.False(holder.IsPlaying);
    }

    [Fact]
    public void StartingAnAnimation_StopsTheRunningOneOfItsKind_AndSettingStopsIt()
    {
        holder.AnimateLocalPos(new Vector3(10, 0, 0), 1f, force: true);
        Host.RunSeconds(0.3);
        // The first move would last until 1 s, and the check comes at about 0.9 s. Had it kept
        // running beside the second, X would not be zero.
        holder.AnimateLocalPos(new Vector3(0, 0, 4), 0.5f, force: true);
        Host.RunSeconds(0.6);
        Assert.Equal(new Vector3(0, 0, 4), holder.Transform.LocalPosition);

        holder.AnimateScale(3f, 1f);
        Host.RunSeconds(0.2);
        holder.SetScale(2f);
        // The interrupted zoom had 0.8 s left, so a full second shows that it no longer overwrites
        // the 2 that was set.
        Host.RunSeconds(1);
        Assert.Equal(2f, holder.Scale);
    }

    [Fact]
    public void WithoutPositionAnimation_OnlyAForcedMoveHappens()
    {
        // The switch is a static of CameraHolder, not a setting of this rig. Zero durations let
        // the result be read without running the host.
        CameraHolder.UsePosAnimation = false;
        holder.AnimateLocalPos(new Vector3(1, 0, 0), 0f);
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
        holder.AnimateLocalPos(new Vector3(1, 0, 0), 0f, force: true);
        Assert.Equal(new Vector3(1, 0, 0), holder.Transform.LocalPosition);
    }

    [Fact]
    public void ALevelReset_PutsTheCameraBackWhereItWasAuthored()
    {
        // Initialising has to come before the camera is displaced, while it still has the pose to
        // return to. It must also cope without a level, since null is passed.
        holder.InitElement(null!);
        cam.Transform.LocalPosition = new Vector3(3, 3, 3);
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        holder.ResetElement();
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.Transform.LocalRotation);
    }

    /// <summary>
    /// The multiplier shortens the placement's one second: with 0.5 the move takes 0.5 s and is
    /// over at the 0.55 s check, with 1 it is still under way. Both have arrived by 1.15 s.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void APlacementsDuration_IsScaledByTheStateChangeSettings(float multiplier, bool arrivedAtHalfTime)
    {
        var marker = Engine.CreateObject("GameplayView");
        marker.Transform.Position = new Vector3(0, 2, 8);
        var placement = marker.AddComponent<GameStateCameraController>();
        placement.states = [GameState.GAMEPLAY];
        placement.duration = 1f;
        placement.tweenEase = Slingway.Engine.Tweening.Ease.Linear;
        Host.Step();

        Game.SetGameState(GameState.GAMEPLAY, new CameraGameStateChangeSettings(multiplier));
        Host.RunSeconds(0.55);
        Assert.Equal(arrivedAtHalfTime, holder.Transform.Position == marker.Transform.Position);
        Host.RunSeconds(0.6);
        Assert.Equal(marker.Transform.Position, holder.Transform.Position);
    }

    [Fact]
    public void APlacementEnabledInItsState_IsTakenAtOnce()
    {
        // The state is entered before the marker becomes active, so no state change follows. The
        // placement has to look at the current state when it is enabled, and since the host is not
        // run before the checks, it must apply the pose without a tween.
        Game.SetGameState(GameState.SLING_SHOT);
        var marker = Engine.CreateObject("AimView");
        marker.SetActive(false);
        marker.Transform.Position = new Vector3(4, 1, -2);
        // With AnimateScale on, the marker's own scale becomes the holder's zoom.
        marker.Transform.LocalScale = new Vector3(1.3f);
        var placement = marker.AddComponent<GameStateCameraController>();
        placement.states = [GameState.SLING_SHOT];
        placement.AnimateScale = true;
        marker.SetActive(true);
        Assert.Equal(new Vector3(4, 1, -2), holder.Transform.Position);
        Assert.Equal(1.3f, holder.Scale, 4);
    }
}
