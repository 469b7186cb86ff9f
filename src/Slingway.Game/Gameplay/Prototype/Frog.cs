/*
 * Runs a drag-aimed jump in which per-frame input and fixed-step prediction share state. Update
 * turns the drag into PredictedVelocity and eases the gameplay time scale; FixedUpdate feeds that
 * velocity to PredictPath, which fills the dots and predictedJumpTime. Jump applies the velocity
 * to the body, and Update then uses predictedJumpTime to time the landing animation. Ground
 * contact gives canJump back, and touching an obstacle sets dead, which stops input and
 * prediction.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Input;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Prototype;

/// <summary>
/// Drag-to-jump character: press on the input surface, drag to aim (time slows while aiming, dots show the arc),
/// release to jump. Lands on the ground layer, collects on the collectable layer, dies on the obstacle layer.
/// </summary>
public sealed class Frog : Component
{
    public const float InputRayLength = 1000f;
    public const float DotRadius = 0.1f;

    /// <summary>
    /// Lower limit of timeCounter while aiming, as a fraction of normal time.
    /// </summary>
    public float MinSpeed = 0.2f;
    public float changeSpeed = 2f;
    public int inputMask;
    public int groundMask;
    public int obstaclesMask;
    public int collectablesMask;
    public Camera? camera;
    public Rigidbody? body;
    public Animator? animator;
    /// <summary>The model turned to face the jump; this object when unset.</summary>
    public Transform? model;
    public float velocityMultiplier = 1f;
    /// <summary>The dots' root: its children are the dots, placed along the predicted arc while aiming.</summary>
    public Transform? dotsParticles;
    public float landDuration = 0.2f;
    public float timeCounter = 1f;
    public float simulationLength = 2f;
    public float segmentScale = 1f;
    public int segmentCount = 20;
    /// <summary>
    /// Gates all pointer handling: cleared by Jump, set again by ground contact.
    /// </summary>
    public bool canJump = true;
    /// <summary>Lets the Q key reload the scene: a development aid, off in normal play.</summary>
    public bool debugKeys;

    private Vector3 startPoint;
    private Vector3[] dots = [];
    private bool aiming;
    private bool jumping;
    private bool dead;
    private float jumpTime;
    /// <summary>
    /// Written by PredictPath during aiming and left unchanged in flight, so it describes the jump
    /// under way.
    /// </summary>
    private float predictedJumpTime;

    public bool IsAiming => aiming;
    public bool IsJumping => jumping;
    public bool IsDead => dead;
    public Vector3 PredictedVelocity { get; private set; }
    public float PredictedJumpTime => predictedJumpTime;
    /// <summary>The dot positions of the last prediction (<see cref="segmentCount"/> of them).</summary>
    public ReadOnlySpan<Vector3> Dots => dots;

    protected override void Awake()
    {
        body ??= GameObject.GetComponent<Rigidbody>();
        animator ??= GameObject.GetComponentInChildren<Animator>();
        camera ??= Engine.FindObjectOfType<Camera>();
        dots = new Vector3[Math.Max(0, segmentCount)];
    }

    protected override void Update()
    {
        var input = Engine.Input;
        // Checked before dead, so the reload key still works after the character has died.
        if (debugKeys && input.GetKeyDown(Key.Q))
        {
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);
            return;
        }
        if (dead) return;
        var dt = Engine.Time.DeltaTime;
        if (jumping)
        {
            jumpTime += dt;
            // Starts the landing animation ahead of touchdown: with a predicted time of 1.0 and
            // landDuration 0.2 it plays once jumpTime passes 0.8. The clock decides this, not a
            // contact, so jumping can be false while still in the air.
            if (landDuration > predictedJumpTime - jumpTime)
            {
                animator?.Play("land");
                jumping = false;
            }
        }
        if (canJump) HandleInput(input);
        // With dt 0.02 and changeSpeed 2 the scale moves 0.04 a frame, about 20 frames from 1 down
        // to 0.2. The inner Min keeps the lower bound from exceeding 1, which would make Clamp
        // throw.
        timeCounter = Math.Clamp(timeCounter + (aiming ? -1f : 1f) * dt * changeSpeed, Math.Min(MinSpeed, 1f), 1f);
        TimeManager.GameplayTimeScale = timeCounter;
    }

    private void HandleInput(InputSystem input)
    {
        if (input.PointerDown && CastInput(input.PointerPosition, out var start))
        {
            startPoint = start;
            aiming = true;
        }
        // A drag from (0,0,0) to (3,0,4) is 5 long and gives (-3,5,-4) at multiplier 1. If the ray
        // misses the input surface, the last velocity stays and a release jumps with it.
        if (aiming && input.PointerHeld && CastInput(input.PointerPosition, out var hit))
            PredictedVelocity = PredictVelocity(startPoint, hit, velocityMultiplier);
        if (aiming && input.PointerUp) Jump();
    }

    /// <summary>The launch velocity for a drag from <paramref name="start"/> to <paramref name="current"/>: back along the drag and up by its length.</summary>
    public static Vector3 PredictVelocity(Vector3 start, Vector3 current, float multiplier) =>
        (start - (current - new Vector3(0f, Vector3.Distance(start, current), 0f))) * multiplier;

    private bool CastInput(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(screen);
        // Trigger colliders are included, so the input surface need not be solid.
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, InputRayLength, inputMask, QueryTriggerInteraction.Collide)) return false;
        point = hit.Point;
        return true;
    }

    private void Jump()
    {
        aiming = false;
        canJump = false;
        jumping = true;
        jumpTime = 0f;
        if (body is not null) body.Velocity = PredictedVelocity;
        var flat = new Vector3(PredictedVelocity.X, 0f, PredictedVelocity.Z);
        // An almost vertical jump keeps the current facing, since Atan2 of two zeros would turn
        // the model to yaw 0. A flat direction of (3,0,0) gives a yaw of 90 degrees.
        if (flat.LengthSquared() > 1e-6f)
            (model ?? Transform).Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        animator?.Play("jump");
        ShowDots(false);
    }

    protected override void FixedUpdate()
    {
        if (!aiming || dead) return;
        PredictPath(body?.Position ?? Transform.Position, PredictedVelocity);
        ShowDots(true);
    }

    /// <summary>Fills the dots along the arc from <paramref name="start"/>; the first blocked segment pins the rest at its hit.</summary>
    public void PredictPath(Vector3 start, Vector3 velocity)
    {
        // Follows a segmentCount changed at run time; a negative count is treated as zero dots.
        if (dots.Length != Math.Max(0, segmentCount)) dots = new Vector3[Math.Max(0, segmentCount)];
        var gravity = Engine.Physics.Gravity;
        var previous = start;
        var blocked = false;
        var lastFree = 0f;
        var mask = groundMask | obstaclesMask;
        for (var i = 1; i <= dots.Length; i++)
        {
            // After a hit, previous holds the hit point, so all remaining dots gather there.
            if (blocked)
            {
                dots[i - 1] = previous;
                continue;
            }
            // Larger segmentScale packs the dots closer in time: with scale 20 and length 2 they
            // are 0.1 apart and the twentieth is at 2. Counting from 1 leaves the start point
            // without a dot.
            var t = i / segmentScale * simulationLength;
            var p = start + velocity * t + 0.5f * gravity * t * t;
            var segment = p - previous;
            var length = segment.Length();
            // The length test avoids dividing by zero when two points coincide; such a segment
            // counts as free.
            if (length > 1e-6f && Engine.Physics.SphereCast(previous, DotRadius, segment / length, out var hit, length, mask, QueryTriggerInteraction.Ignore))
            {
                blocked = true;
                previous = hit.Point;
                dots[i - 1] = hit.Point;
                continue;
            }
            dots[i - 1] = p;
            previous = p;
            lastFree = t;
        }
        // This is the time of the last dot before the hit, so it can fall short of the real impact
        // by up to one dot interval, and is 0 when the first segment is blocked.
        predictedJumpTime = lastFree;
    }

    private void ShowDots(bool show)
    {
        if (dotsParticles is null) return;
        for (var i = 0; i < dotsParticles.ChildCount; i++)
        {
            var dot = dotsParticles.GetChild(i);
            // Children beyond the dot count stay hidden: with 25 children and 20 dots the last
            // five are off.
            var visible = show && i < dots.Length;
            if (visible) dot.Position = dots[i];
            if (dot.GameObject.ActiveSelf != visible) dot.GameObject.SetActive(visible);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The collider's parent is switched off when it has one, so everything else under that
        // parent disappears too.
        if (!InMask(collectablesMask, other.GameObject.Layer)) return;
        var effect = other.GameObject.GetComponentInChildren<ParticleSystem>();
        (other.Transform.Parent?.GameObject ?? other.GameObject).SetActive(false);
        effect?.Play();
    }

    /// <summary>
    /// Stay repeats while contact lasts, so canJump returns without needing a fresh landing.
    /// </summary>
    protected override void OnCollisionStay(Collision collision)
    {
        if (!dead && InMask(groundMask, collision.GameObject.Layer)) canJump = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (dead || !InMask(obstaclesMask, collision.GameObject.Layer)) return;
        animator?.Play("Die");
        dead = true;
        aiming = false;
        ShowDots(false);
    }

    /// <summary>
    /// Layer 3 tests the bit worth 8, so a mask of 9 accepts layers 0 and 3.
    /// </summary>
    private static bool InMask(int mask, int layer) => (mask & (1 << layer)) != 0;
}
