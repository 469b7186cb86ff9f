/*
 * Steers a car along a path by rewriting its velocity in each physics step. FindPath caches the
 * path and its entry direction, OnWheelsEnter takes the car and fixes inPower, and FixedUpdate
 * blends the velocity towards a point ahead on the path. LetGo undoes the sound, drag and camera
 * changes, either when the wheels leave or when the car nears the end. After an end release
 * canBeTriggered blocks a new hold until StopElement or ResetElement.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Paths;
using Slingway.Engine.Physics;
using Slingway.Game.Audio;
using Slingway.Game.Gameplay.Elements;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>
/// A curved road (loops, banked curves, ramps) that takes hold of a car entering it along its direction and steers
/// it along the bezier path of an ancestor, with a grip that depends on the car's speed. Two units before the end it
/// hands the car back along the end tangent, and cannot take it again in the same run.
/// </summary>
public sealed class PathRoad : WheelsInteraction
{
    public const float AimAhead = 1f;
    public const float HandBackDistance = 2f;
    public const string RollSound = "TrackRoll";

    /// <summary>Largest angle (degrees) between the car's heading and the road's start that the road pulls.</summary>
    public float inDirectionAngle = 5f;
    /// <summary>Turns the path's side normal into the road's up.</summary>
    public float normalRotOffset = 90f;
    public PathRoadHint? roadHint;
    public PathHintSettings pathHintSettings = new();
    /// <summary>Car speed → grip (0 lets the car fly on, 1 holds it to the path).</summary>
    public AnimationCurve gravityMultiplier = AnimationCurve.Constant(0, 100, 1);
    public bool offsetCameraRotation;
    public float offsetCameraRotationSpeed = 1f;
    public AnimationCurve offsetXCameraRotation = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve offsetYCameraRotation = AnimationCurve.Constant(0, 1, 0);
    public AnimationCurve offsetZCameraRotation = AnimationCurve.Constant(0, 1, 0);
    public bool useDrag;
    public float newDrag = 0.6f;
    public float gravityPower = 1f;

    private PathCreator? path;
    /// <summary>
    /// Holds the car's own drag, and is meaningful only while dragChanged is true.
    /// </summary>
    private float initDrag;
    private bool dragChanged;

    public bool haveCar { get; private set; }
    public bool canBeTriggered { get; private set; } = true;
    public float inPower { get; private set; }
    public Vector3 inDirection { get; private set; }
    public PathCreator? Path => path;

    public override void InitElement(LevelBase level)
    {
        base.InitElement(level);
        FindPath();
    }

    private void FindPath()
    {
        // Both InitElement and Start come here; whichever runs first does the work, and the other
        // returns once a path is found.
        if (path is not null) return;
        path = GameObject.GetComponentInParent<PathCreator>();
        if (path is null)
        {
            EngineLog.Warning($"PathRoad '{Name}' has no path on itself or an ancestor: it holds nothing");
            return;
        }
        var world = path.WorldPath;
        // The entry direction is the chord over the first 2 units, flattened: a start that climbs
        // by (0, 1, 1.7) gives (0, 0, 1.7), so a ramp's slope does not count against the car's
        // angle.
        var d = world.GetPointAtDistance(2f, EndOfPathInstruction.Stop) - world.GetPointAtDistance(0f, EndOfPathInstruction.Stop);
        inDirection = d with { Y = 0f };
        pathHintSettings.path = path;
        pathHintSettings.colliderLayer = LayerConfig.Instance.pathLayer;
        pathHintSettings.normalRotOffset = normalRotOffset;
        roadHint?.Setup(pathHintSettings);
    }

    protected override void Start() => FindPath();

    protected override void OnWheelsEnter(PlayerBall ball)
    {
        if (!canBeTriggered || path is null) return;
        var v = ball.Body.Velocity;
        var flat = v with { Y = 0f };
        // All or nothing: at 3 degrees off with the default limit of 5 the power is 1, at exactly
        // 5 it is 0. A car with almost no flat speed has no heading and also gets 0.
        inPower = flat.LengthSquared() > 1e-8f && VectorMath.Angle(flat, inDirection) < inDirectionAngle ? 1f : 0f;
        // The car counts as held even with inPower 0. Its velocity then stays its own, but sound,
        // drag, camera offset and the end release still apply.
        haveCar = true;
        GameSounds.Play(RollSound);
        // Without the dragChanged test a second entry before release would store newDrag as the
        // car's own drag.
        if (useDrag && !dragChanged)
        {
            initDrag = ball.Body.Drag;
            ball.Body.Drag = newDrag;
            dragChanged = true;
        }
    }

    protected override void OnWheelsExit() => LetGo();

    private void LetGo()
    {
        GameSounds.Stop(RollSound);
        if (dragChanged && car is not null) car.Body.Drag = initDrag;
        dragChanged = false;
        // The wheels can leave after the end release has already run, so the camera is reset only
        // by the call that really ends the hold.
        if (!haveCar) return;
        haveCar = false;
        if (offsetCameraRotation) ElementCamera.Current?.ResetRotationOffset(2f);
    }

    public override void StopElement()
    {
        base.StopElement();
        canBeTriggered = true;
    }

    public override void ResetElement()
    {
        base.ResetElement();
        canBeTriggered = true;
    }

    protected override void FixedUpdate()
    {
        if (!haveCar || car is null || path is null || car.Forward == Vector3.Zero) return;
        var body = car.Body;
        var world = path.WorldPath;
        float dt = Engine.Time.FixedDeltaTime;
        float length = world.Length;
        float pivot = car.Pivot.Length();
        var velocity = body.Velocity;
        float speed = velocity.Length();

        var p = body.Position;
        float t = world.GetClosestDistanceAlongPath(p);
        var c = world.GetPointAtDistance(t, EndOfPathInstruction.Stop);
        // On a path of length 20 this holds from distance 18 on; a path of 2 units or less is at
        // its end at once.
        bool atEnd = t >= length - HandBackDistance;
        Vector3 d;
        if (!atEnd)
        {
            float ahead = MathF.Min(t + AimAhead, length);
            var b = world.GetPointAtDistance(ahead, EndOfPathInstruction.Stop);
            // The target is lifted by the pivot length along the road's up, as the body's position
            // is compared with it, not the surface point below.
            b += RoadUp(world, ahead, b - c) * pivot;
            // Measured from the car and not from its closest path point, so a car that has drifted
            // sideways is also drawn back to the path.
            d = b - p;
        }
        else
        {
            var g = world.GetPointAtDistance(length, EndOfPathInstruction.Stop);
            var q = world.GetPointAtDistance(length - AimAhead, EndOfPathInstruction.Stop);
            var along = g - q;
            g += RoadUp(world, length, along) * pivot;
            q += RoadUp(world, length - AimAhead, along) * pivot;
            // Here the direction comes from the last unit of road alone, so the car's offset from
            // the path no longer bends its exit.
            d = VectorMath.SafeNormalize(g - q) * speed;
            canBeTriggered = false;
        }

        // Steering changes the direction but keeps the speed, then adds one step of gravity: -9.81
        // over 0.02 seconds at power 1 adds about -0.2 to the vertical speed.
        var wanted = VectorMath.SafeNormalize(d) * speed + Engine.Physics.Gravity * dt * gravityPower;
        // A curve value of 0.6 with inPower 1 moves the velocity 60% of the way to the wanted one
        // in this step; the clamp stops a curve above 1 from overshooting.
        float grip = Math.Clamp(gravityMultiplier.Evaluate(speed) * inPower, 0f, 1f);
        body.Velocity = Vector3.Lerp(velocity, wanted, grip);

        if (offsetCameraRotation && length > 0f)
        {
            float f = t / length;
            var offset = new Vector3(offsetXCameraRotation.Evaluate(f), offsetYCameraRotation.Evaluate(f), offsetZCameraRotation.Evaluate(f));
            ElementCamera.Current?.SetRotationOffset(offset, dt * offsetCameraRotationSpeed);
        }

        // Released last, so this step still sets the exit velocity and the camera reset follows
        // the offset set just above.
        if (atEnd) LetGo();
    }

    /// <summary>The road's up at <paramref name="distance"/>: the path's side normal turned about the direction of travel.</summary>
    private Vector3 RoadUp(BezierPath world, float distance, Vector3 along)
    {
        var n = world.GetNormalAtDistance(distance, EndOfPathInstruction.Stop);
        var axis = VectorMath.SafeNormalize(along);
        // Two coinciding points give no axis to turn about, so the path's tangent stands in.
        if (axis == Vector3.Zero) axis = world.GetTangentAtDistance(distance, EndOfPathInstruction.Stop);
        return VectorMath.SafeNormalize(Vector3.Transform(n, Quaternion.CreateFromAxisAngle(axis, normalRotOffset * Mathf.Deg2Rad)));
    }
}
