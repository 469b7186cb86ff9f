using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Input;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Progression;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// The slingshot of a level: moves to each chunk as it becomes current, holds the car in its pouch while the player
/// aims, turns the drag into the launch velocity and feeds the aiming aids, sound and haptics. The input drives it
/// (<see cref="HoldPouch"/>, <see cref="MovePouch"/>, <see cref="Launch"/>); it drives the pouch. Its collaborators
/// come from its <see cref="SlingshotRig"/>.
/// </summary>
public sealed class SlingShotController : SceneSingleton<SlingShotController>, ILevelElement
{
    public float frontBasePower = 10f;
    /// <summary>How far past the left arm (its local z) the car flies before the bands let go.</summary>
    public float releaseConnectionDistance = 1f;
    public SlingShotArm? right, left, front;
    /// <summary>The rest point of the car.</summary>
    public Transform? carPos;
    public BallTemplate? BallTemplate_;
    /// <summary>The creak of the bands while they are pulled, louder the further and faster they stretch; its
    /// cool-down spaces the creaks.</summary>
    /// <summary>Below this loudness a pull is too slight to creak.</summary>
    public const float MinimumCreak = 0.05f;
    public string stretchSound = GameSoundNames.SlingStretch;
    /// <summary>Heard when the touch lifts and the car leaves.</summary>
    public string releaseSound = GameSoundNames.Launch;
    public PowerInputVisuals? powerInputVisuals;
    public AngleHintVisuals? angleHintVisuals;
    /// <summary>States in which the power and angle hints show.</summary>
    public List<GameState> powerInputVisualsStates = new() { GameState.SLING_SHOT };
    /// <summary>Slingshot upgrade value → the longest drag in world units.</summary>
    public AnimationCurve MaxSlingshotDistanceCurve = AnimationCurve.Linear(1, 5, 2, 8);
    /// <summary>Drag fraction → power fraction.</summary>
    public AnimationCurve PowerPercentageCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float vibrationsDuration = 5f;
    public float vibrationPower = 0.5f;

    private float percent;
    private float frontPower;
    private bool isConnected;
    private bool released;
    private bool isDirty;
    private float vibrationsTimeCounter;
    private LevelChunk? currentChunk;
    private float lastDistance;
    private bool subscribed;
    private bool setUp;
    private bool warnedDistance;
    private bool pouchHeld;
    private SlingshotRig? rig;
    private GameController? states;

    /// <summary>The drag fraction of the last aiming frame (not clamped).</summary>
    public float Percent => percent;
    public float FrontPower => frontPower;
    public bool IsConnected => isConnected;
    public bool Released => released;
    public bool IsDirty => isDirty;
    public LevelChunk? CurrentChunk => currentChunk;

    /// <summary>Where the camera should stand at the slingshot of the chunk set up last.</summary>
    public Vector3 StartCameraPosition { get; private set; }
    public Quaternion StartCameraRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Raised at each setup with the camera placement at the slingshot (taken at once, in-out sine).</summary>
    public event Action<Vector3, Quaternion>? CameraPlaced;

    /// <summary>The longest drag at the current slingshot upgrade.</summary>
    public float MaxSlingShotDistance
    {
        get
        {
            float value = rig?.SlingShotValue(1f) ?? 1f;
            float d = MaxSlingshotDistanceCurve.Evaluate(value);
            if (!(d > 0f) || !float.IsFinite(d))
            {
                if (!warnedDistance) EngineLog.Error($"SlingShotController: maximum drag distance {d} at slingshot value {value} is not positive; launching is disabled");
                warnedDistance = true;
                return 0f;
            }
            return d;
        }
    }

    /// <summary>The launch velocity for the current drag: horizontal, two decimals.</summary>
    public Vector3 velocity
    {
        get
        {
            int p = SlingShotMath.PowerPercent(PowerPercentageCurve.Evaluate(percent));
            var frontJoint = front is not null ? front.AnchorPosition : Transform.Position;
            return SlingShotMath.LaunchVelocity(frontJoint, CarPosition, p, frontPower);
        }
    }

    /// <summary>
    /// The ground point a drag of <paramref name="fraction"/> of the longest drag would pull the pouch to, turned
    /// <paramref name="angleDegrees"/> off straight back (positive: to the slingshot's right). For bots and the level checker.
    /// </summary>
    public Vector3 AimPoint(float fraction, float angleDegrees)
    {
        var back = -SlingShotMath.Flat(Transform.Forward);
        back = VectorMath.SafeNormalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angleDegrees * Mathf.Deg2Rad)));
        return RestPoint + back * (fraction * MaxSlingShotDistance);
    }

    /// <summary>The car's position, or the pouch's while no car is loaded.</summary>
    private Vector3 CarPosition =>
        Car is { } car ? car.Body.Position : BallTemplate_ is not null ? BallTemplate_.Transform.Position : Transform.Position;

    private PlayerBall? Car => rig?.Car;

    /// <summary>Where the car rests in the slingshot (<see cref="carPos"/>); runs are measured from here.</summary>
    public Vector3 RestPoint => carPos is not null ? carPos.Position : Transform.Position;
    private Quaternion RestRotation => carPos is not null ? carPos.Rotation : Transform.Rotation;

    /// <summary>Height of the car above its rest point: a dragged pouch stays this far above the ground.</summary>
    public Vector3 CarPivot => Car?.Pivot ?? DefaultPivot;

    private static readonly Vector3 DefaultPivot = new(0, 0.78f, 0);

    protected override void Start()
    {
        // A slingshot added after the level set its chunk up takes its place at once.
        if (!setUp && LevelChunk.CurrentChunk is { } chunk) Setup(chunk);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            LevelChunk.Activating -= Setup;
            if (states is not null && !GameController.GameWasDestroyed) states.OnGameStateChangedEvent -= OnStateChanged;
        }
        base.OnDestroy();
    }

    /// <summary>Puts the rig at the start of <paramref name="chunk"/>, the pouch and car at rest in it.</summary>
    public void Setup(LevelChunk chunk)
    {
        setUp = true;
        currentChunk = chunk;
        Transform.SetPositionAndRotation(chunk.Transform.Position, chunk.Transform.Rotation);

        var cameraAt = chunk.startCamera ?? carPos ?? Transform;
        StartCameraPosition = cameraAt.Position;
        StartCameraRotation = cameraAt.Rotation;
        CameraPlaced?.Invoke(StartCameraPosition, StartCameraRotation);

        if (BallTemplate_ is not null)
        {
            BallTemplate_.Rest(RestPoint, RestRotation);
            if (front is not null) BallTemplate_.Connect(front.Transform);
        }
        isDirty = true;
        isConnected = true;
        released = false;
        lastDistance = 0f;
        percent = 0f;
        UpdateFrontPower();

        vibrationsTimeCounter = vibrationsDuration;
    }

    /// <summary>Ties the side bands to the pouch body at the pouch's side anchors.</summary>
    public void ConnectSlingshot(Slingway.Engine.Physics.Rigidbody body)
    {
        if (BallTemplate_ is null) return;
        right?.Connect(body, BallTemplate_.LocalRightAnchor);
        left?.Connect(body, BallTemplate_.LocalLeftAnchor);
    }

    public void InitElement(LevelBase level)
    {
        rig = SlingshotRig.Of(level);
        rig.Join(this);
        BallTemplate_?.HoldWith(right, left);
        Subscribe();
    }

    public void ResetElement() => currentChunk = rig?.Chunks?.GetCurrentChunk() ?? currentChunk;

    /// <summary>The player holds the pouch: it stays where it is dragged until let go.</summary>
    public void HoldPouch() => pouchHeld = true;

    /// <summary>The player let go: while not launched, the pouch goes back to rest at the next physics step.</summary>
    public void LetGoOfPouch() => pouchHeld = false;

    /// <summary>Moves the held pouch; the car follows it at the next physics step.</summary>
    public void MovePouch(Vector3 position, Quaternion rotation) => BallTemplate_?.Place(position, rotation);

    /// <summary>
    /// Throws the car when the pouch is pulled back more than the shortest drag, then starts the level run; false
    /// (nothing happens) for a shorter pull.
    /// </summary>
    public bool Launch()
    {
        if (BallTemplate_ is not { } pouch) return false;
        if (!(SlingShotMath.Fraction(Vector3.Distance(RestPoint, pouch.Transform.Position), MaxSlingShotDistance) > SlingShotMath.ReleaseThreshold))
            return false;
        pouch.Disconnect(velocity, Percent);
        rig?.Level.PlayLevel();
        return true;
    }

    public void StartElement() { }

    public void StopElement()
    {
        GameSounds.Stop(stretchSound);
        VibrationsController.StopContinuous();
    }

    /// <summary>After the launch: the bands let go once the car is past them; the release sound plays when the touch lifts.</summary>
    public void UpdateTime(float time)
    {
        if (!isConnected) return;
        if (left is not null && Car is { } car)
        {
            var local = left.Transform.InverseTransformPoint(car.Body.Position);
            if (local.Z > releaseConnectionDistance)
            {
                GameSounds.Stop(stretchSound, 0.1f);
                VibrationsController.StopContinuous();
                VibrationsController.PlayHeavy();
                right?.SetSpring(right.spring);
                left.SetSpring(left.spring);
                isConnected = false;
            }
        }
        if (!released && !Engine.Input.PointerHeld)
        {
            released = true;
            GameSounds.Play(releaseSound);
        }
    }

    protected override void FixedUpdate()
    {
        if (!setUp || BallTemplate_ is null) return;
        if (pouchHeld || released) return;
        BallTemplate_.Rest(RestPoint, RestRotation);
        isDirty = false;
    }

    protected override void Update()
    {
        if (!isConnected || states?.CurrentGameState != GameState.SLING_SHOT) return;
        var carPosition = CarPosition;
        var rest = RestPoint;
        float max = MaxSlingShotDistance;
        float distance = SlingShotMath.HorizontalDistance(carPosition, rest);
        float percentValue = Mathf.Clamp01(SlingShotMath.Fraction(distance, max));

        if (angleHintVisuals is not null)
        {
            var frontPosition = front is not null ? front.Transform.Position : Transform.Position;
            float angle = VectorMath.SignedAngle(SlingShotMath.Flat(Transform.Forward), SlingShotMath.Flat(carPosition - frontPosition), Vector3.UnitY);
            angleHintVisuals.UpdateVisuals(angle, percentValue, distance);
        }

        vibrationsTimeCounter += Engine.Time.DeltaTime;
        if (vibrationsTimeCounter >= vibrationsDuration)
        {
            vibrationsTimeCounter = 0f;
            VibrationsController.PlayContinuous(percentValue * vibrationPower, 0f, vibrationsDuration);
        }
        else VibrationsController.UpdateContinuous(percentValue * vibrationPower, 0f);

        percent = SlingShotMath.Fraction(distance, max);

        if (powerInputVisuals is not null && BallTemplate_ is not null)
            powerInputVisuals.UpdateVisuals(BallTemplate_.Transform.Position, percentValue, DesiredPowerDistance());

        float creak = percentValue * Mathf.Clamp01(MathF.Abs(lastDistance - distance) * 20f);
        if (creak > MinimumCreak) GameSounds.Play(stretchSound, creak);
        lastDistance = distance;
    }

    /// <summary>How far the current launch speed is from the chunk's desired one, in units of the front power; −1 without one.</summary>
    public float DesiredPowerDistance()
    {
        if (currentChunk is not { HaveDesiredPower: true } chunk || !(frontPower > 0f)) return -1f;
        return MathF.Abs(velocity.Length() - chunk.DesiredPower) / frontPower;
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        LevelChunk.Activating += Setup;
        states = rig?.States;
        if (states is not null)
        {
            states.OnGameStateChangedEvent += OnStateChanged;
            ShowVisuals(states.CurrentGameState);
        }
    }

    private void OnStateChanged(GameState state, object[] args)
    {
        if (state == GameState.SLING_SHOT)
        {
            right?.SetSpring(0f);
            left?.SetSpring(0f);
            front?.SetSpring(0f);
            UpdateFrontPower();
        }
        ShowVisuals(state);
    }

    private void ShowVisuals(GameState state)
    {
        bool show = powerInputVisualsStates.Contains(state);
        angleHintVisuals?.GameObject.SetActive(show);
        powerInputVisuals?.GameObject.SetActive(show);
    }

    private void UpdateFrontPower()
    {
        if (rig is null) { frontPower = 0f; return; }
        float modifier = rig.LevelPowerModifier;
        float ball = rig.BallValue(0f);
        float sling = rig.SlingShotValue(0f);
        frontPower = modifier * (ball + sling) * frontBasePower;
    }
}
