/*
 * Tests the gate, which opens by itself near the start or through its button further on, and the
 * props that a car knocks away. The gate tests build a small level and follow the game state into
 * GATE_OPENING and back to the state before it. The button test also checks that the car is frozen
 * meanwhile and that the camera goes to the gate and returns. Limits given to RunUntil are
 * timeouts, not expected durations.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Elements;

public class GateAndPropsTests : ElementTestBase
{
    /// <summary>
    /// Stands in for the element camera by jumping to the requested place at once and noting the
    /// move. Position must follow the moves, so that code reading it later gets the place last
    /// moved to. Rotation offsets are ignored.
    /// </summary>
    private sealed class RecordingCamera : IElementCamera
    {
        public readonly List<(Vector3 Position, float Duration)> Moves = new();
        public Vector3 Position { get; private set; } = new(0, 5, -10);
        public Quaternion Rotation => Quaternion.Identity;
        public void MoveTo(Vector3 position, Quaternion rotation, float duration) { Moves.Add((position, duration)); Position = position; }
        public void SetRotationOffset(Vector3 euler, float speed) { }
        public void ResetRotationOffset(float duration) { }
    }

    private static GameController Game => GameController.Instance!;

    /// <summary>A level holding the gate template at <paramref name="gateZ"/> and the car at the origin.</summary>
    private (LevelBase level, GateDoors gate, PlayerBall car) Level(float gateZ)
    {
        var root = Engine.CreateObject("Level");
        root.SetActive(false);
        var gate = Engine.Instantiate("Prefabs/Elements/Gate", root.Transform)!;
        gate.Transform.Position = new Vector3(0, 0, gateZ);
        var car = Car(new Vector3(0, 1, 0), parent: root.Transform);
        var level = root.AddComponent<LevelBase>();
        root.SetActive(true);
        return (level, gate.GetComponent<GateDoors>()!, car);
    }

    private static float DoorYaw(GateDoors gate) => VectorMath.ToEuler(gate.doorLeft!.LocalRotation).Y;

    [Fact]
    public void AGateNearTheStart_OpensAtOnce_AndLeavesTheGameWhereItWasNotInPlay()
    {
        var (level, gate, _) = Level(gateZ: 12f);
        Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
        // Nobody throws the car or touches the button: at Z 12 the gate opens by itself within
        // three frames.
        Host.RunFrames(3);
        Assert.True(gate.IsOpen);
        Assert.Equal(GameState.GATE_OPENING, Game.CurrentGameState);
        Host.RunUntil(() => !gate.IsOpening, 6, "the doors to open");
        Assert.Equal(gate.openAngle, DoorYaw(gate), 1);
        // The game must return to the state before the opening, not switch to GAMEPLAY, and the
        // level must not count as started.
        Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
        Assert.False(level.IsStarted);
    }

    [Fact]
    public void AGateWhoseButtonIsNeverTouched_StaysClosed()
    {
        // At 40 the gate is too far away to open by itself, and the car is never thrown, so two
        // seconds must change nothing.
        var (_, gate, _) = Level(gateZ: 40f);
        Host.RunSeconds(2);
        Assert.False(gate.IsOpen);
        Assert.Equal(0f, DoorYaw(gate), 1);
        Assert.Equal(GameState.TAP_TO_PLAY, Game.CurrentGameState);
    }

    [Fact]
    public void TheButton_FreezesTheRunWhileTheDoorsOpenOnCamera_ThenTheCarFliesOn()
    {
        // The camera is registered before the level exists, so the gate's camera moves are
        // recorded from the first one.
        var camera = new RecordingCamera();
        ElementCamera.Register(camera);
        var (level, gate, car) = Level(gateZ: 40f);
        Host.RunFrames(3);
        level.PlayLevel();
        Throw(car, new Vector3(0, 0, 12));
        // Without gravity or drag the car flies level at height 1 and keeps its speed of 12, which
        // makes the speed after the gate comparable.
        car.Body.UseGravity = false;
        Host.RunUntil(() => gate.IsOpen, 4, "the car to hit the button");
        var button = gate.GetComponentInChildren<GateButton>()!;
        Assert.True(button.activated);
        Assert.Equal(GameState.GATE_OPENING, Game.CurrentGameState);
        // The state changes at the touch; one more step is run before the body is expected to
        // stand still.
        Host.Step();
        Assert.Equal(Vector3.Zero, car.Body.Velocity);

        Host.RunUntil(() => !gate.IsOpening, 6, "the doors to open");
        Assert.Equal(GameState.GAMEPLAY, Game.CurrentGameState);
        // The speed from before the freeze has to be restored, not just the ability to move.
        Assert.Equal(12f, car.Body.Velocity.Z, 2);
        Assert.Equal(gate.openAngle, DoorYaw(gate), 1);
        // The middle move goes to the gate's viewpoint, while the first and third share one
        // position, so the camera ends where the sequence began.
        Assert.Equal(3, camera.Moves.Count);
        Assert.Equal(gate.cameraNewPos!.Position, camera.Moves[1].Position);
        Assert.Equal(camera.Moves[0].Position, camera.Moves[2].Position);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(24f)]  // a hit fast enough that the physics reports no contact: the sensor sees it
    public void AProp_FliesOffWhenHit_AndIsPutBackByTheNextReset(float speed)
    {
        var prop = Engine.Instantiate("Prefabs/Elements/Prop")!;
        prop.Transform.Position = new Vector3(0, 1, 5);
        var element = prop.GetComponent<PhysicElement>()!;
        // Initialising comes after the prop is placed, so the position a reset returns to is (0,
        // 1, 5). No level is needed.
        element.InitElement(null!);
        Host.RunFrames(3);
        var car = Car(new Vector3(0, 1, 0));
        Throw(car, new Vector3(0, 0, speed));
        car.Body.UseGravity = false;
        Host.RunUntil(() => element.Knocked, 2, "the car to hit the prop");
        Assert.False(element.Body.IsKinematic);
        Host.RunSeconds(0.5);
        // Half a second at full speed would be 0.5 times the speed; 0.3 leaves room for losses in
        // the hit. At 8 the prop must be beyond 7.4, at 24 beyond 12.2.
        Assert.True(prop.Transform.Position.Z > 5f + speed * 0.3f, $"the prop was not knocked away: {prop.Transform.Position}");

        element.ResetElement();
        // The body is still dynamic straight after the reset and turns kinematic within the next
        // two frames. Code that resets a prop must therefore not expect it to be fixed at once.
        Assert.False(element.Body.IsKinematic);
        Host.RunFrames(2);
        Assert.True(element.Body.IsKinematic);
        Assert.Equal(new Vector3(0, 1, 5), prop.Transform.Position);
        Assert.Equal(Quaternion.Identity, prop.Transform.Rotation);
    }
}
