/*
 * Moves the shared camera rig to this object's transform when the game enters one of the listed
 * states. While enabled it listens to the game controller; a state change or Refresh animates the
 * rig through CameraHolder, whereas enabling during a listed state can place it without animation.
 * Without a controller or a rig, nothing moves.
 */
using Slingway.Engine;
using Slingway.Engine.Tweening;
using Slingway.Game.Core.States;

namespace Slingway.Game.Gameplay.Cameras;

/// <summary>
/// A camera placement authored in the scene: on a change to one of <see cref="states"/> the rig animates to this
/// marker's position, rotation and scale (as chosen).
/// </summary>
public sealed class GameStateCameraController : Component
{
    public bool AnimatePosition = true;
    public bool AnimateRotation = true;
    public bool AnimateScale;
    public List<GameState> states = new();
    public Ease tweenEase = Ease.InOutSine;
    public float duration = 1f;
    public float delay;
    public bool forceTransformOnEnable = true;

    private GameController? controller;

    protected override void OnEnable()
    {
        controller = GameController.Instance;
        if (controller is null) return;
        controller.OnGameStateChangedEvent += OnStateChanged;
        // No change event arrives for a state already entered, so the placement is applied here.
        if (forceTransformOnEnable && states.Contains(controller.CurrentGameState)) Place();
    }

    protected override void OnDisable()
    {
        if (controller is not null && !GameController.GameWasDestroyed) controller.OnGameStateChangedEvent -= OnStateChanged;
        controller = null;
    }

    /// <summary>Applies the current state again.</summary>
    public void Refresh() => Refresh(null);

    public void Refresh(CameraGameStateChangeSettings? settings)
    {
        var gc = GameController.Instance;
        if (gc is null) return;
        OnStateChanged(gc.CurrentGameState, settings is null ? [] : [settings]);
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        if (!states.Contains(state)) return;
        float multiplier = 1f;
        // The first settings object found scales the duration: 1 s with a multiplier of 0.5 runs
        // in 0.5 s. Without one the factor stays 1.
        foreach (var a in args)
            if (a is CameraGameStateChangeSettings s) { multiplier = s.cameraDurationChangeMultipler; break; }
        Animate(duration * multiplier);
    }

    private void Animate(float time)
    {
        var holder = CameraHolder.INSTANCE;
        if (holder is null) return;
        // Not forced, so this move is skipped while CameraHolder.UsePosAnimation is false. The
        // delay is passed to the position only; rotation and scale start at once.
        if (AnimatePosition) holder.AnimateLocalPos(LocalTarget(holder), time, tweenEase, false, null, delay);
        if (AnimateRotation) holder.AnimateLocalRotation(Transform.EulerAngles, time, RotateMode.Fast, Ease.InOutSine);
        if (AnimateScale) holder.AnimateScale(Transform.LocalScale, time, Ease.InOutSine);
    }

    /// <summary>Sets the placement at once.</summary>
    private void Place()
    {
        var holder = CameraHolder.INSTANCE;
        if (holder is null) return;
        // The setters also stop the rig's running animation of the same kind, which would
        // otherwise overwrite the placement.
        if (AnimateScale) holder.SetScale(Transform.LocalScale);
        if (AnimatePosition) holder.SetLocalPos(LocalTarget(holder));
        if (AnimateRotation) holder.SetRotation(Slingway.Engine.VectorMath.Euler(Transform.EulerAngles));
    }

    /// <summary>
    /// The rig is moved in its parent's space, so the marker's world position is converted first; a
    /// rig without a parent takes it unchanged.
    /// </summary>
    private System.Numerics.Vector3 LocalTarget(CameraHolder holder) =>
        holder.Transform.Parent is { } parent ? parent.InverseTransformPoint(Transform.Position) : Transform.Position;
}
