using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.States;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// The pouch that carries the car while aiming. The player drags this object; its child <see cref="slingShotHolder"/>
/// (the pouch itself, with a body on the pouch layer) stays under it until the launch, then flies after the car and
/// is tied back when the run stops. While connected the car follows it each physics step. The controller drives it;
/// it drives the car, which it gets from its <see cref="SlingshotRig"/>.
/// </summary>
public sealed class BallTemplate : Component, ILevelElement
{
    /// <summary>The pouch object, with its rigid body; a child of this template.</summary>
    public Transform? slingShotHolder;
    /// <summary>Offset of the car above the slingshot's rest point.</summary>
    public Vector3 Pivot = new(0, 0.78f, 0);
    /// <summary>The predicted path, shown in <see cref="GameState.SLING_SHOT"/>.</summary>
    public LineRenderer? prediction;
    public int predictionPoints = 10;
    public int predictionLayerMask;
    /// <summary>Horizontal scroll of the path's texture, in texture widths per second.</summary>
    public float predictionMatSpeed = 1f;
    /// <summary>Band anchor points on the pouch.</summary>
    public Transform? rightJoint, leftJoint, frontJoint;

    private Transform? connectedAnchor;
    private Rigidbody? holderBody;
    private Vector3 holderLocalPosition;
    private Quaternion holderLocalRotation = Quaternion.Identity;
    private bool initialised;
    private bool isConnected;
    private bool isStarted;
    private bool showPrediction;
    private Vector3[] points = [];
    private SlingshotRig? rig;
    private GameController? states;
    private bool isEnabled;
    private SlingShotArm? rightBand, leftBand;

    public bool IsConnected => isConnected;
    public bool IsStarted => isStarted;
    public Transform? ConnectedAnchor => connectedAnchor;
    public Rigidbody? HolderBody { get { EnsureInit(); return holderBody; } }
    public bool PredictionShown => showPrediction;

    /// <summary>The slingshot's rest point the pouch was last put to rest above; the car's run is measured from it.</summary>
    public Vector3 RestPoint { get; private set; }

    public Vector3 LocalRightAnchor => LocalAnchor(rightJoint);
    public Vector3 LocalLeftAnchor => LocalAnchor(leftJoint);
    public Vector3 LocalFrontAnchor => LocalAnchor(frontJoint);

    public void InitElement(LevelBase level)
    {
        EnsureInit();
        rig = SlingshotRig.Of(level);
        // Registered after it was enabled (added to a running level): it listens from now on.
        if (isEnabled) Listen();
    }

    /// <summary>The side bands that hold the pouch again whenever a run stops.</summary>
    public void HoldWith(SlingShotArm? right, SlingShotArm? left)
    {
        rightBand = right;
        leftBand = left;
    }

    public void ResetElement() { }

    public void StartElement() => isStarted = true;

    /// <summary>The run stopped: the pouch goes back under the template and the side bands hold it again.</summary>
    public void StopElement()
    {
        EnsureInit();
        if (holderBody is not null && slingShotHolder is not null)
        {
            holderBody.Velocity = Vector3.Zero;
            holderBody.AngularVelocity = Vector3.Zero;
            holderBody.IsKinematic = true;
            slingShotHolder.SetParent(Transform, false);
            slingShotHolder.LocalPosition = holderLocalPosition;
            slingShotHolder.LocalRotation = holderLocalRotation;
            // The side bands hold the pouch again; the front one is tied at the next setup.
            rightBand?.Connect(holderBody, LocalRightAnchor);
            leftBand?.Connect(holderBody, LocalLeftAnchor);
        }
        isStarted = false;
    }

    public void UpdateTime(float time) { }

    /// <summary>Ties the pouch to <paramref name="connection"/> (the front arm); the car follows the pouch from now on.</summary>
    public void Connect(Transform connection)
    {
        EnsureInit();
        connectedAnchor = connection;
        isConnected = true;
        if (holderBody is not null && connection.GameObject.GetComponent<SlingShotArm>() is { } arm)
            arm.Connect(holderBody, LocalFrontAnchor);
    }

    /// <summary>The launch: the pouch flies after the car at half its speed, the car is released.</summary>
    public void Disconnect(Vector3 velocity, float percentage)
    {
        EnsureInit();
        if (slingShotHolder is not null && holderBody is not null)
        {
            slingShotHolder.SetParent(null, true);
            holderBody.IsKinematic = false;
            holderBody.Velocity = velocity / 2f;
        }
        rig?.Car?.Release(Transform, velocity, percentage, RestPoint);
        CameraFollow.StartTracking();
        isConnected = false;
        Engine.Physics.SyncTransforms();
    }

    /// <summary>Puts the pouch at a place, turned as given.</summary>
    public void Place(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    /// <summary>Puts the pouch at rest: <see cref="Pivot"/> above the slingshot's <paramref name="restPoint"/>, turned as given.</summary>
    public void Rest(Vector3 restPoint, Quaternion rotation)
    {
        RestPoint = restPoint;
        Transform.SetPositionAndRotation(restPoint + Pivot, rotation);
    }

    protected override void OnEnable()
    {
        isEnabled = true;
        Listen();
    }

    protected override void OnDisable()
    {
        isEnabled = false;
        if (states is not null && !GameController.GameWasDestroyed) states.OnGameStateChangedEvent -= OnStateChanged;
        states = null;
    }

    private void Listen()
    {
        if (states is not null) return;
        states = rig?.States;
        if (states is null) return;
        states.OnGameStateChangedEvent += OnStateChanged;
        ShowPrediction(states.CurrentGameState == GameState.SLING_SHOT);
    }

    protected override void FixedUpdate()
    {
        if (!isConnected) return;
        if (rig?.Car is { } car) car.SetPos(Transform.Position, Transform.Rotation);
    }

    protected override void Update()
    {
        if (prediction is null) return;
        bool show = isConnected && showPrediction;
        if (prediction.Visible != show) prediction.Visible = show;
        if (!show) return;
        UpdatePrediction();
        var material = prediction.Material;
        var offset = material.MainTextureOffset;
        offset.X = Mathf.Repeat(offset.X + predictionMatSpeed * Engine.Time.DeltaTime, 1f);
        material.MainTextureOffset = offset;
    }

    /// <summary>Lays the path's points out ahead of the pouch, each one unit above the surface found below it.</summary>
    public void UpdatePrediction()
    {
        if (prediction is null || predictionPoints <= 0) return;
        if (points.Length != predictionPoints) points = new Vector3[predictionPoints];
        var origin = Transform.Position;
        var forward = VectorMath.SafeNormalize(Transform.Forward);
        float spacing = connectedAnchor is null ? 0f : Vector3.Distance(connectedAnchor.Position, origin) * 0.25f;
        var physics = Engine.Physics;
        for (int i = 0; i < points.Length; i++)
        {
            var b = origin + forward * (i * spacing) + new Vector3(0, 0.5f, 0);
            points[i] = physics.Raycast(b + new Vector3(0, 3f, 0), -Vector3.UnitY, out var hit, 5f, predictionLayerMask, QueryTriggerInteraction.Ignore)
                ? hit.Point + hit.Normal
                : b;
        }
        prediction.SetPositions(points);
    }

    private void OnStateChanged(GameState state, object[] args) => ShowPrediction(state == GameState.SLING_SHOT);

    private void ShowPrediction(bool show)
    {
        showPrediction = show;
        if (prediction is not null) prediction.Visible = show && isConnected;
    }

    private Vector3 LocalAnchor(Transform? joint)
    {
        EnsureInit();
        if (joint is null || slingShotHolder is null) return Vector3.Zero;
        return slingShotHolder.InverseTransformPoint(joint.Position);
    }

    private void EnsureInit()
    {
        if (initialised) return;
        initialised = true;
        RestPoint = Transform.Position - Pivot;
        if (slingShotHolder is null)
        {
            Slingway.Engine.Diagnostics.EngineLog.Error($"BallTemplate on '{GameObject.Name}' has no slingShotHolder: the pouch cannot fly");
            return;
        }
        holderLocalPosition = slingShotHolder.LocalPosition;
        holderLocalRotation = slingShotHolder.LocalRotation;
        holderBody = slingShotHolder.GameObject.GetComponent<Rigidbody>();
        if (holderBody is not null) holderBody.IsKinematic = true;
    }
}
