/*
 * Drives a Frog through one whole jump with scripted pointer input: press, drag, slowed time,
 * release and launch. A camera looking down on a ground pad turns world points into the screen
 * points the script needs. The velocity predicted while aiming is kept and compared with the
 * body's velocity after the release.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Gameplay.Prototype;
using Slingway.Game.Tests.Gameplay.Elements;

namespace Slingway.Game.Tests.Gameplay.Prototype;

public class FrogInputTests : ElementTestBase
{
    [Fact]
    public void Aiming_slows_time_and_release_launches_the_body_with_the_predicted_velocity()
    {
        var input = new ScriptedInputSource();
        Engine.Input.Source = input;
        var pad = Ground(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var cameraObject = Engine.CreateObject("Camera");
        // The slight offset in Z keeps the view from being exactly vertical, where a look
        // direction has no unique up.
        cameraObject.Transform.Position = new Vector3(0, 20, -0.01f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Slingway.Engine.Rendering.Camera>();
        var frogObject = Engine.CreateObject("Frog");
        frogObject.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = frogObject.AddComponent<Slingway.Engine.Physics.Rigidbody>();
        body.IsKinematic = true;
        var frog = frogObject.AddComponent<Frog>();
        frog.camera = camera;
        // A layer mask has one bit per layer, so the pad's layer number is shifted into its bit.
        frog.inputMask = 1 << pad.Layer;
        frog.MinSpeed = 0.3f;
        frog.changeSpeed = 1f;
        Host.Step();

        var from = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
        var to = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        input.PressAt(new Vector2(from.X, from.Y));
        // The drag is split into 30 equal moves, and 31 frames are run to cover the press and the
        // moves, giving time room to slow gradually.
        for (var i = 1; i <= 30; i++) input.MoveTo(Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), i / 30f));
        Host.RunFrames(31);

        Assert.True(frog.IsAiming);
        Assert.True(TimeManager.GameplayTimeScale < 1f, $"time scale {TimeManager.GameplayTimeScale}");
        Assert.Equal(frog.timeCounter, TimeManager.GameplayTimeScale);
        var v = frog.PredictedVelocity;
        // The pull is 2 units along +X, so the launch points back along it and up by its length:
        // about (-2, 2, 0), with some slack for the screen round trip.
        Assert.True(v.X < -1.9f && v.Y > 1.9f && MathF.Abs(v.Z) < 0.1f, $"predicted {v}");

        // The body was kinematic to stay put while aiming; it must be dynamic before the release
        // to take the launch velocity.
        body.IsKinematic = false;
        input.Release();
        Host.Step();
        Assert.False(frog.IsAiming);
        Assert.False(frog.canJump);
        Assert.True(frog.IsJumping);
        // Only X and Z are compared, the components that gravity doesn't change.
        Assert.Equal(v.X, body.Velocity.X, 0.05f);
        Assert.Equal(v.Z, body.Velocity.Z, 0.05f);
        Assert.True(Vector3.Dot(frogObject.Transform.Forward, Vector3.Normalize(new Vector3(v.X, 0, v.Z))) > 0.99f, "faces the jump");
        // Read right after the release, so the later value shows time recovering over several
        // frames.
        var scale = TimeManager.GameplayTimeScale;
        Host.RunFrames(5);
        Assert.True(TimeManager.GameplayTimeScale > scale, "time speeds up again after the release");
    }
}
