/*
 * Drives a rigidbody round a path by setting its velocity, with a lap fraction as the moving aim.
 * InitElement comes first: it finds the body and path, stores the start pose and works out the lap
 * time, and until then FixedUpdate returns early. Each physics step advances the fraction and
 * steers at a point slightly ahead of it. A knock-out clears the moving flag, which stops the
 * steering until ResetElement restores the pose and derives fraction and direction again from it.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Paths;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Roads;

/// <summary>
/// Traffic: a vehicle driving round a looping path at <see cref="speed"/>, in whichever direction it was placed
/// facing. The car or an obstacle hitting it knocks it out (it stops and hops); a level reset puts it back.
/// </summary>
public sealed class RoadFallowingObject : Component, ILevelElement
{
    public const string SwitchTriggerName = "CarTrigger";
    public const int SwitchAttempts = 100;

    /// <summary>The path to follow; the first path under the parent when unset.</summary>
    public PathCreator? path;
    public float speed = 10f;
    /// <summary>Alternative models; one is shown at a time.</summary>
    public List<GameObject> cars = new();
    public Vector3 offset;
    /// <summary>Holds the model, at <see cref="offset"/>.</summary>
    public Transform? offsetTransform;

    private Rigidbody? body;
    private Vector3 startPosition;
    private Quaternion startRotation;
    /// <summary>
    /// Seconds per lap; zero keeps FixedUpdate idle.
    /// </summary>
    private float loopTime;
    private Random random = new(1);

    public GameObject? activeCar { get; private set; }
    public int dir { get; private set; } = 1;
    /// <summary>
    /// Lap fraction, signed: FixedUpdate wraps it to stay between -1 and 1.
    /// </summary>
    public float timer { get; private set; }
    public bool moving { get; private set; } = true;
    public Rigidbody? Body => body;

    public void InitElement(LevelBase level)
    {
        body = GetComponent<Rigidbody>();
        path ??= Transform.Parent?.GameObject.GetComponentInChildren<PathCreator>();
        // Same placement, same choices: level runs stay repeatable.
        random = new Random(StableSeed(Transform.Position));
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        if (path is null)
        {
            EngineLog.Warning($"RoadFallowingObject '{Name}' finds no path: it stands still");
            moving = false;
            return;
        }
        PlaceOnPath();
        SwitchCar();
        float length = path.Length;
        // A path of length 200 at speed 10 gives 20 seconds. This is set only here, so a later
        // change of speed alters the velocity but not the pace of the timer.
        loopTime = speed > 0f && length > 0f ? length / speed : 0f;
        if (loopTime <= 0f) EngineLog.Warning($"RoadFallowingObject '{Name}': speed {speed} on a path of length {length} goes nowhere");
    }

    /// <summary>
    /// Positions equal to two decimals share a seed; the mask clears the sign bit, so the seed is
    /// not negative.
    /// </summary>
    private static int StableSeed(Vector3 p) => HashCode.Combine(MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2)) & 0x7fffffff;

    private void PlaceOnPath()
    {
        var world = path!.WorldPath;
        timer = world.GetClosestTimeOnPath(Transform.Position);
        // Samples one forward step from the vehicle: with the timer at 0.40, a closest time of
        // 0.38 gives -1. Position and rotation must therefore be set before this runs.
        dir = world.GetClosestTimeOnPath(Transform.Position + Transform.Forward) < timer ? -1 : 1;
    }

    public void SwitchCar()
    {
        if (cars.Count == 0) return;
        foreach (var c in cars) c?.SetActive(false);
        GameObject? pick = null;
        // Redraws until the model differs from the one shown. The cap ends the loop when no other
        // entry turns up, and the last pick is then used.
        for (int i = 0; i < SwitchAttempts; i++)
        {
            pick = cars[random.Next(cars.Count)];
            if (!ReferenceEquals(pick, activeCar) || cars.Count == 1) break;
        }
        activeCar = pick;
        activeCar?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == SwitchTriggerName) SwitchCar();
    }

    protected override void FixedUpdate()
    {
        if (path is null || loopTime <= 0f || body is null) return;
        float dt = Engine.Time.FixedDeltaTime;
        // With a 20 second lap and a 0.02 second step, this adds or subtracts 0.001.
        timer += dt * dir / loopTime;
        // Shifting by two whole laps keeps the place on the loop: 1.01 becomes -0.99.
        if (timer > 1f) timer -= 2f;
        else if (timer < -1f) timer += 2f;
        // The timer has already advanced, so it runs on while the vehicle is knocked out.
        if (!moving) return;
        var ahead = path.WorldPath.GetPointAtTime(timer + dir * 0.01f, EndOfPathInstruction.Loop);
        var look = ahead - Transform.Position;
        look.Y = 0f;
        // Skips a target closer than about 0.001 units, where the heading would be meaningless and
        // normalizing could yield NaN.
        if (look.LengthSquared() > 1e-6f) body.MoveRotation(VectorMath.LookRotation(look, Vector3.UnitY));
        var forward = look.LengthSquared() > 1e-6f ? Vector3.Normalize(look) : Transform.Forward;
        // Keeps the vertical velocity, so gravity still acts.
        body.Velocity = forward * speed + new Vector3(0f, body.Velocity.Y, 0f);
        if (offsetTransform is not null) offsetTransform.LocalPosition = offset;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!moving || body is null) return;
        var layer = collision.GameObject.Layer;
        if (layer != LayerMask.NameToLayer("Car") && layer != LayerMask.NameToLayer("Obstacle")) return;
        KnockOut();
    }

    /// <summary>Stops the vehicle and makes it hop loose.</summary>
    public void KnockOut()
    {
        if (body is null) return;
        moving = false;
        // Frees the rotation axes that ResetElement freezes, letting the body tip over.
        body.Constraints = RigidbodyConstraints.None;
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
    }

    public void ResetElement()
    {
        if (body is not null)
        {
            body.Sleep();
            body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        Transform.SetPositionAndRotation(startPosition, startRotation);
        if (offsetTransform is not null)
        {
            offsetTransform.LocalPosition = offset;
            offsetTransform.LocalRotation = Quaternion.Identity;
        }
        if (path is not null)
        {
            // Needs the start pose restored above; the vehicle is then turned towards the path.
            PlaceOnPath();
            var ahead = path.WorldPath.GetPointAtTime(timer + dir * 0.01f, EndOfPathInstruction.Loop) - Transform.Position;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-6f) Transform.Rotation = VectorMath.LookRotation(ahead, Vector3.UnitY);
        }
        moving = path is not null;
        body?.WakeUp();
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
