using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// Turns the pointer into the drag of the pouch: a touch on the pouch grabs it, holding drags it over the ground
/// (lined up behind the front arm when nearly straight, cut to the longest drag), and letting go launches the car or,
/// for a drag that is too short, puts the pouch back. It drives the slingshot controller of its
/// <see cref="SlingshotRig"/>, which moves the pouch; it never moves the pouch itself.
/// </summary>
public sealed class PlayerInputManager : SceneSingleton<PlayerInputManager>, ILevelElement
{
    /// <summary>The gameplay camera; the main camera when not set.</summary>
    public Camera? cam;
    /// <summary>Layers the pouch is dragged over.</summary>
    public int ground;
    /// <summary>Layers of the pouch the touch must hit.</summary>
    public int ballTemplayteLayerMask;
    public List<GameState> inputGameStates = new() { GameState.TAP_TO_PLAY, GameState.SLING_SHOT };
    public List<GameState> canTrackGameStates = new() { GameState.GAMEPLAY };
    /// <summary>How far above the cut point the ray that finds the ground under it starts (along the surface normal).</summary>
    public float clampRayLift = 1f;

    private Vector3 startPos;
    private BallTemplate? ballTemplate;
    private bool isStretching;
    private bool released;
    private bool inputEnabled;
    private bool canTrack;
    private bool subscribed;
    private SlingshotRig? rig;
    private GameController? states;

    public bool IsStretching => isStretching;
    public bool Released => released;
    public bool InputEnabled => inputEnabled;
    public bool CanTrack => canTrack;
    public BallTemplate? Grabbed => ballTemplate;

    /// <summary>The current chunk's camera turn speed, for the camera rig.</summary>
    public float CamLookAtSpeed { get; private set; } = 5f;

    protected override void OnEnable() => Evaluate(states?.CurrentGameState ?? GameState.LAUNCH);

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            LevelChunk.Activating -= OnChunkActivating;
            if (states is not null && !GameController.GameWasDestroyed) states.OnGameStateChangedEvent -= OnStateChanged;
        }
        base.OnDestroy();
    }

    /// <summary>Allows the camera to follow the car.</summary>
    public void StarTracking() => CameraFollow.StartTracking();

    /// <summary>The body the camera follows.</summary>
    public void SetTarget(Rigidbody? target) => CameraFollow.SetTarget(target);

    public void InitElement(LevelBase level)
    {
        rig = SlingshotRig.Of(level);
        rig.Join(this);
        Subscribe();
    }
    public void ResetElement() => Drop();
    public void StartElement() => released = false;
    public void StopElement() => Drop();
    public void UpdateTime(float time) { }

    protected override void Update()
    {
        if (!inputEnabled) return;
        var input = Engine.Input;
        if (input.PointerDown) TouchDown(input.PointerPosition);
        if (ballTemplate is null) return;
        if (input.PointerUp) TouchUp();
        else if (input.PointerHeld) Drag(input.PointerPosition);
    }

    private Camera? Camera => cam is { IsDestroyed: false } ? cam : Engine.Rendering.MainCamera;

    private void TouchDown(Vector2 screen)
    {
        if (Camera is not { } c) return;
        var ray = c.ScreenPointToRay(screen);
        var physics = Engine.Physics;
        physics.SyncTransforms();
        if (!physics.Raycast(ray.Origin, ray.Direction, out var hit, c.FarClipPlane, ballTemplayteLayerMask, QueryTriggerInteraction.Collide)) return;
        states?.SetGameState(GameState.SLING_SHOT);
        // Only this rig's pouch can be grabbed: it is the one the controller moves.
        if (hit.GameObject.GetComponentInParent<BallTemplate>() is not { } pouch || rig?.Controller is not { } sling
            || !ReferenceEquals(pouch, sling.BallTemplate_)) return;
        Hold(sling, pouch);
    }

    private void Hold(SlingShotController sling, BallTemplate pouch)
    {
        ballTemplate = pouch;
        startPos = pouch.Transform.Position;
        isStretching = true;
        sling.HoldPouch();
    }

    private void Drag(Vector2 screen)
    {
        if (Camera is not { } c || ballTemplate is null) return;
        var ray = c.ScreenPointToRay(screen);
        if (Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, c.FarClipPlane, ground, QueryTriggerInteraction.Ignore))
            DragOver(hit.Point, hit.Normal);
    }

    /// <summary>
    /// Grabs the slingshot's pouch as a touch on it would (for bots and the level checker); false when there is none
    /// or input is off in this state.
    /// </summary>
    public bool Grab()
    {
        if (!inputEnabled || rig?.Controller is not { BallTemplate_: { } pouch } sling) return false;
        states?.SetGameState(GameState.SLING_SHOT);
        Hold(sling, pouch);
        return true;
    }

    /// <summary>Drags the grabbed pouch over the ground below <paramref name="point"/>, as a held touch would; false when no ground is found.</summary>
    public bool DragTo(Vector3 point)
    {
        if (ballTemplate is null) return false;
        var physics = Engine.Physics;
        if (!physics.Raycast(point + Vector3.UnitY * 50f, -Vector3.UnitY, out var hit, 100f, ground, QueryTriggerInteraction.Ignore)) return false;
        DragOver(hit.Point, hit.Normal);
        return true;
    }

    /// <summary>Lets go of the grabbed pouch, as lifting the touch would.</summary>
    public void Release()
    {
        if (ballTemplate is not null) TouchUp();
    }

    private void DragOver(Vector3 groundPoint, Vector3 normal)
    {
        if (ballTemplate is null || rig?.Controller is not { } sling) return;
        var physics = Engine.Physics;
        var pivot = sling.CarPivot;
        float lift = pivot.Length();
        var candidate = groundPoint + normal * lift;
        var frontArm = sling.front?.Transform;
        if (frontArm is not null && SlingShotMath.TrySnapBehind(candidate, frontArm.Position, frontArm.Forward, pivot, out var snapped))
            candidate = snapped;

        var rest = sling.RestPoint;
        float max = sling.MaxSlingShotDistance;
        if (Vector3.Distance(candidate, rest) > max)
        {
            var cut = SlingShotMath.ClampOrigin(rest, candidate, max);
            // Start above the surface: a ray that starts inside the ground would not find it.
            if (physics.Raycast(cut + normal * clampRayLift, -normal, out var below, float.PositiveInfinity, ground, QueryTriggerInteraction.Ignore))
                candidate = below.Point + below.Normal * lift;
        }

        var look = frontArm is not null ? SlingShotMath.Flat(frontArm.Position - candidate) : Vector3.Zero;
        var rotation = look == Vector3.Zero ? ballTemplate.Transform.Rotation : VectorMath.LookRotation(look);
        sling.MovePouch(candidate, rotation);
    }

    private void TouchUp()
    {
        var pouch = ballTemplate!;
        var sling = rig?.Controller;
        if (sling is not null && sling.Percent >= SlingShotMath.ReleaseThreshold)
        {
            released = true;
            sling.Launch();
        }
        else
        {
            sling?.MovePouch(startPos, pouch.Transform.Rotation);
            states?.SetGameState(GameState.TAP_TO_PLAY);
        }
        Drop();
    }

    private void Drop()
    {
        if (isStretching) rig?.Controller?.LetGoOfPouch();
        isStretching = false;
        ballTemplate = null;
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        LevelChunk.Activating += OnChunkActivating;
        states = rig?.States;
        if (states is null) return;
        states.OnGameStateChangedEvent += OnStateChanged;
        Evaluate(states.CurrentGameState);
    }

    private void OnChunkActivating(LevelChunk chunk) => CamLookAtSpeed = chunk.CamLookAtSpeed;

    private void OnStateChanged(GameState state, object[] args) => Evaluate(state);

    private void Evaluate(GameState state)
    {
        inputEnabled = inputGameStates.Contains(state);
        canTrack = canTrackGameStates.Contains(state);
        // A drag the state took away is dropped; the slingshot puts the pouch back at rest.
        if (!inputEnabled) Drop();
    }
}
