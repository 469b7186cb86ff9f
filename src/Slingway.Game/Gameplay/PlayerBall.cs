using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Audio;
using Slingway.Engine.Input;
using Slingway.Engine.Physics;
using Slingway.Game.Audio;
using Slingway.Game.Core.States;
using Slingway.Game.Progression;
using Slingway.Game.Sdk;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.Game.Gameplay;

/// <summary>
/// The player's car: kinematic in the slingshot, thrown by the launch, watched while it flies, and the one place
/// that decides how a run ends (<see cref="ForceGameOver"/>): a retry, a restart, or the results.
/// </summary>
public sealed class PlayerBall : CameraRigidBodyTarget
{
    public const float GroundedDelay = 0.2f;
    public const float RestSpeed = 2f;

    public ContentEvent Upgraded = new();
    /// <summary>Height of the car above its rest point.</summary>
    public Vector3 Pivot = new(0, 0.78f, 0);
    public PhysicMaterial ballMat = new("car") { Bounciness = 0f, DynamicFriction = 0.6f, StaticFriction = 0.6f };
    public AnimationCurve releasedPercentageRewardCurve = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve hitSoundPower = AnimationCurve.Linear(0, 0, 20, 1);
    public AnimationCurve flyVolumeByVelocity = AnimationCurve.Linear(0, 0, 40, 1);
    public float flySoundVolumeChangeSpeed = 1f;
    public int playerTriggersMask;
    public AudioSource? flySound;
    /// <summary>The loop heard while the car rolls on the ground, louder with speed.</summary>
    public string rollSound = GameSoundNames.RoadRoll;
    public AnimationCurve rollVolumeBySpeed = AnimationCurve.Linear(RestSpeed, 0.3f, 25, 1);
    /// <summary>The visual car model, copied for the slots and the cars left on the road.</summary>
    public GameObject? mainObject;
    /// <summary>Lets the Q key end a flight: a development aid, off in normal play.</summary>
    public bool debugKeys;

    private float groundOffCounter;
    private float groundInCounter;
    private bool reachedAir;
    private bool isStarted;
    private bool restarted;
    private float releasedPercentage;
    private Vector3 lastPos;
    private float startVelocity;
    private Vector3 releasedVelocity;
    private LevelBase? levelBase;
    private bool ended;
    private Upgradable? ballUpgrade;
    private bool rolling;
    private bool onTrack;

    public bool haveWon;
    public bool IsGrounded { get; private set; } = true;
    public bool isReleased { get; private set; }
    public bool ReachedAir => reachedAir;
    public Vector3 Forward { get; private set; } = Vector3.UnitZ;
    public Vector3 ReleasedVelocity => releasedVelocity;
    public float StartVelocity => startVelocity;
    public float ReleasedPercentage => releasedPercentage;
    public GameObject? MainObject => mainObject;

    /// <summary>The slingshot's rest point at the launch: the run's distance counts from here, not from the dragged pouch.</summary>
    public Vector3 LaunchOrigin { get; private set; }

    public static PlayerBall? Current => Registry.Get<PlayerBall>() is { IsDestroyed: false } b ? b : null;

    protected override void Awake()
    {
        Registry.Set(this);
        foreach (var c in GameObject.GetComponents<Collider>()) c.Material ??= ballMat;
    }

    public void SetPos(Vector3 position, Quaternion rotation)
    {
        // A kinematic body keeps moving with the velocity it had: a placed car stands still.
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Body.IsKinematic = true;
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Throws the car from the pouch with <paramref name="velocity"/>; <paramref name="percentage"/> is the drag
    /// fraction, <paramref name="slingshotRestPoint"/> where the car rested in the slingshot before the drag.
    /// </summary>
    public void Release(Transform pouch, Vector3 velocity, float percentage, Vector3 slingshotRestPoint)
    {
        releasedPercentage = percentage;
        LaunchOrigin = slingshotRestPoint;
        Transform.SetPositionAndRotation(pouch.Position, pouch.Rotation);
        base.Release();
        Body.Velocity = velocity;
        CameraFollow.StartTracking();
        if (restarted) GameSounds.Play("JiggleBeggining");
        restarted = false;
        isReleased = true;
        ended = false;
        if (flySound is not null) { flySound.Volume = 0f; flySound.Pitch = 1f; flySound.Play(); }
        releasedVelocity = velocity;
        startVelocity = velocity.Length();
        lastPos = Body.Position;
        Track();
    }

    protected override void FixedUpdate()
    {
        if (!isReleased) return;
        var physics = Engine.Physics;
        float dt = Engine.Time.FixedDeltaTime;
        var pos = Body.Position;

        // Look-ahead: content acts just before the car arrives.
        if (playerTriggersMask != 0 && physics.Raycast(pos, Forward, out var ahead, 5f, playerTriggersMask, QueryTriggerInteraction.Collide)
            && ahead.GameObject.GetComponent<PhysicTrigger>() is { Fired: false } pt)
            pt.Fire();

        var layers = LayerConfig.Instance;
        bool groundBelow = physics.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out _, 5f, layers.groundLayer, QueryTriggerInteraction.Ignore);
        if (flySound is not null)
        {
            if (!groundBelow)
            {
                if (!flySound.IsPlaying) flySound.Play();
                flySound.Volume = Mathf.Lerp(flySound.Volume, flyVolumeByVelocity.Evaluate(Body.Velocity.Length()), dt * flySoundVolumeChangeSpeed);
            }
            else if (flySound.IsPlaying) flySound.Stop();
        }

        Forward = VectorMath.SafeNormalize(pos - lastPos) is var f && f != Vector3.Zero ? f : Forward;
        lastPos = pos;

        GroundedCheck(dt);
        UpdateRollSound();

        var gc = GameController.Instance;
        if (gc is not null && gc.CurrentGameState == GameState.GAMEPLAY)
        {
            var v = Body.Velocity;
            float horizontal = new Vector2(v.X, v.Z).Length();
            if ((horizontal < RestSpeed && IsGrounded) || Body.IsSleeping) ForceGameOver(1f, true);
        }
    }

    // The key is read per frame: a frame without a physics step would lose its key-down.
    protected override void Update()
    {
        if (!debugKeys || !isReleased) return;
        if (GameController.Instance is { CurrentGameState: GameState.GAMEPLAY } && Engine.GetSystem<InputSystem>() is { } input && input.GetKeyDown(Key.Q))
            ForceGameOver(1f, true);
    }

    // Rolling means on the ground and moving; the loop starts once and follows the speed until the car lifts or rests.
    // A track plays its own roll.
    private void UpdateRollSound()
    {
        var v = Body.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        bool roll = isReleased && IsGrounded && !onTrack && speed >= RestSpeed;
        if (roll != rolling)
        {
            rolling = roll;
            if (roll) GameSounds.Play(rollSound, rollVolumeBySpeed.Evaluate(speed));
            else GameSounds.Stop(rollSound, 0.15f);
        }
        else if (roll) GameSounds.SetVolume(rollSound, rollVolumeBySpeed.Evaluate(speed));
    }

    private void GroundedCheck(float dt)
    {
        var layers = LayerConfig.Instance;
        if (Engine.Physics.Raycast(CenterPosition, -Vector3.UnitY, out var hit, 1.5f, layers.interactableLayer | layers.groundLayer | layers.pathLayer, QueryTriggerInteraction.Ignore))
        {
            groundInCounter += hit.GameObject.GetComponentInParent<InteractableObject>() is not null ? dt * 0.5f : dt;
            onTrack = LayerConfig.IsInLayer(hit.GameObject, layers.pathLayer);
            groundOffCounter = 0f;
            if (!IsGrounded && groundInCounter > GroundedDelay) IsGrounded = true;
        }
        else
        {
            groundInCounter = 0f;
            onTrack = false;
            groundOffCounter += dt;
            IsGrounded = false;
            if (!reachedAir && groundOffCounter > GroundedDelay)
            {
                reachedAir = true;
                ballMat.Bounciness = 1f;
            }
        }
    }

    protected override void HandleCollision(Collision collision)
    {
        if (isReleased)
        {
            var layers = LayerConfig.Instance;
            float power = collision.RelativeVelocity.Length();
            if (!IsGrounded && collision.GameObject.Layer == layers.groundIndex)
            {
                if (collision.ContactCount > 0)
                {
                    var c = collision.GetContact(0);
                    BallHitEffect.Current?.Play(c.Point + c.Normal * 0.2f, c.Normal, power);
                }
                if (MetaTrigger.Instance is { Missed: true }) ForceGameOver(1f, true);
            }
            GameSounds.PlayRandom("hit", hitSoundPower.Evaluate(power));
            VibrationsController.PlayHit();
        }
        base.HandleCollision(collision);
    }

    /// <summary>
    /// Ends the run: a retry while tries are left and the car has not won, else the results (or a plain restart
    /// when <paramref name="showResults"/> is false). Runs once per run, whoever calls it.
    /// </summary>
    public void ForceGameOver(float rewardMultiplier, bool showResults)
    {
        if (ended || levelBase is null) return;
        ended = true;
        var chunks = LevelChunksController.Instance;
        if (!haveWon)
        {
            var tries = TriesController.Instance;
            if (tries is not null && tries.AttemptsLeft > 0)
            {
                TemporaryBallsPool.Instance?.SwapBalls();
                levelBase.StopLevel();
                chunks?.SetupCurrentChunk();
                // A retry is not the end of the level run: nothing is reported.
                GameController.Instance?.SetGameState(GameState.SLING_SHOT);
                return;
            }
            GameSounds.Stop("JiggleBeggining");
            GameSounds.Play("JiggleLoose");
        }
        if (showResults)
        {
            var chunk = LevelChunk.CurrentChunk;
            LevelStatistics.FinalizeStatistics(releasedPercentageRewardCurve.Evaluate(releasedPercentage) * rewardMultiplier,
                new RunOutcome(haveWon, Vector3.Distance(LaunchOrigin, Body.Position), chunk is { HaveNext: false },
                    chunk?.DistanceToNext));
            levelBase.GameOver();
        }
        else
        {
            LevelStatistics.ClearStatistics();
            levelBase.Restart();
        }
        ReportGameOver();
    }

    private void ReportGameOver() =>
        SlingshotCarGameEvents.GameOver(LevelChunk.CurrentChunk?.Name, LevelStatistics.DistanceReached, haveWon);

    public override void InitElement(LevelBase level)
    {
        levelBase = level;
        ballUpgrade = UpgradablesConfig.Get(UpgradableType.Ball);
        if (ballUpgrade is not null) ballUpgrade.OnUpgradableChanged += OnBallUpgraded;
        LevelChunk.LastChunkRunStarted += OnLastChunkRun;
        base.InitElement(level);
    }

    public override void ResetElement()
    {
        haveWon = false;
        restarted = true;
        ended = false;
        base.ResetElement();
    }

    public override void StartElement()
    {
        isStarted = true;
        ended = false;
        base.StartElement();
    }

    public override void StopElement()
    {
        isStarted = false;
        ballMat.Bounciness = 0f;
        reachedAir = false;
        releasedVelocity = Vector3.Zero;
        groundInCounter = groundOffCounter = 0f;
        if (!haveWon && TriesController.Instance is { AttemptsLeft: > 0 }) Body.IsKinematic = true;
        IsGrounded = true;
        isReleased = false;
        flySound?.Stop();
        if (rolling) GameSounds.Stop(rollSound);
        rolling = false;
        base.StopElement();
    }

    public bool IsStarted => isStarted;

    protected override void OnDestroy()
    {
        LevelStatistics.ClearStatistics();
        if (ballUpgrade is not null) ballUpgrade.OnUpgradableChanged -= OnBallUpgraded;
        LevelChunk.LastChunkRunStarted -= OnLastChunkRun;
        Registry.Remove(this);
    }

    private void OnBallUpgraded() => Upgraded.Invoke(this);

    private void OnLastChunkRun(LevelChunk chunk) => haveWon = true;
}
