using System.Collections;
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Engine.Routines;
using Slingway.Engine.Tweening;
using Slingway.Game.Core.States;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>
/// Two doors that swing open when their button is hit: the action freezes (the car's motion kept), the camera shows
/// the doors opening and comes back, and the car flies on. Once open a gate stays open for the life of the scene.
/// A gate the car starts right next to opens at level start.
/// </summary>
public sealed class GateDoors : Component
{
    public const float OpenAtStartDistance = 15f;

    public float openingTime = 1f;
    public float openAngle = 90f;
    public Transform? doorRight;
    public Transform? doorLeft;
    public float animsDuration = 2f;
    /// <summary>Where the camera looks from while the doors open (its position and local angles).</summary>
    public Transform? cameraNewPos;

    private readonly List<Material> doorButtonMat = new();
    private Vector3 savedCameraPosition;
    private Quaternion savedCameraRotation;
    private Sequence sequence;
    private Rigidbody? frozenBody;

    public bool IsOpen { get; private set; }
    public bool IsOpening => sequence.IsActive();

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return new WaitForFrames(1);
        GatherMaterials(doorLeft);
        GatherMaterials(doorRight);
        yield return new WaitForFrames(1);
        if (PlayerBall.Current is not { } car) yield break;
        float distance = Vector3.Distance(car.Transform.Position, Transform.Position);
        EngineLog.Info($"Gate '{Name}': the car starts {distance:0.0} units away");
        if (distance < OpenAtStartDistance) Open(false);
    }

    private void GatherMaterials(Transform? door)
    {
        if (door is null) return;
        var renderers = new List<MeshRenderer>();
        door.GameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers) doorButtonMat.Add(r.Material);
    }

    /// <summary>
    /// Opens the doors: at once when <paramref name="instant"/>, else frozen action with the camera close-up.
    /// Outside a run (a gate opened at level start) the game goes back to the state it was in, not into play.
    /// </summary>
    public void Open(bool instant)
    {
        if (IsOpen) return;
        IsOpen = true;
        if (instant)
        {
            SetDoors(1f);
            return;
        }
        var gc = GameController.Instance;
        var stateBefore = gc?.CurrentGameState ?? GameState.GAMEPLAY;
        gc?.SetGameState(GameState.GATE_OPENING);

        var camera = ElementCamera.Current;
        if (camera is not null)
        {
            savedCameraPosition = camera.Position;
            savedCameraRotation = camera.Rotation;
        }
        frozenBody = PlayerBall.Current is { Body: { IsKinematic: false } body } ? body : null;
        frozenBody?.SleepRememberingVelocity();

        var tweens = Engine.Tweens;
        sequence = tweens.Sequence()
            .AppendCallback(() => camera?.MoveTo(savedCameraPosition, savedCameraRotation, 0.1f))
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                if (cameraNewPos is not null) camera?.MoveTo(cameraNewPos.Position, cameraNewPos.LocalRotation, animsDuration);
            })
            .AppendInterval(animsDuration)
            .Append(tweens.Value(0f, 1f, openingTime, SetDoors))
            .AppendCallback(() => camera?.MoveTo(savedCameraPosition, savedCameraRotation, animsDuration))
            .AppendInterval(animsDuration)
            .AppendCallback(() =>
            {
                // A run stopped meanwhile put the car back on the slingshot: it keeps still there.
                if (frozenBody is { IsKinematic: false, IsDestroyed: false } && LevelBase.Instance is { IsStarted: true })
                    frozenBody.WakeUpRestoringVelocity();
                frozenBody = null;
                ReturnToGamePlay(stateBefore);
            })
            .SetLink(GameObject);
    }

    private float leftBase = float.NaN, rightBase = float.NaN;

    private void SetDoors(float fraction)
    {
        if (float.IsNaN(leftBase))
        {
            leftBase = doorLeft is null ? 0f : VectorMath.ToEuler(doorLeft.LocalRotation).Y;
            rightBase = doorRight is null ? 0f : VectorMath.ToEuler(doorRight.LocalRotation).Y;
        }
        if (doorLeft is not null) SetYaw(doorLeft, leftBase + openAngle * fraction);
        if (doorRight is not null) SetYaw(doorRight, rightBase - openAngle * fraction);
    }

    private static void SetYaw(Transform door, float yaw)
    {
        var e = VectorMath.ToEuler(door.LocalRotation);
        door.LocalRotation = VectorMath.Euler(e.X, yaw, e.Z);
    }

    /// <summary>Ends the close-up: into play while a run is going, else back to <paramref name="stateBefore"/>.</summary>
    public void ReturnToGamePlay(GameState stateBefore)
    {
        var gc = GameController.Instance;
        if (gc is null || gc.CurrentGameState != GameState.GATE_OPENING) return;
        bool running = LevelBase.Instance is { IsStarted: true };
        gc.SetGameState(running ? GameState.GAMEPLAY : stateBefore == GameState.GATE_OPENING ? GameState.SLING_SHOT : stateBefore);
    }

    public void ReturnToGamePlay() => ReturnToGamePlay(GameState.GAMEPLAY);

    public void ChangeButtonColorToGreen()
    {
        foreach (var m in doorButtonMat) m.Color = Color.Green;
    }
}
