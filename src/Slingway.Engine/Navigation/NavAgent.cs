using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Navigation;

/// <summary>
/// Walks its object toward a destination in a straight line over the ground at <see cref="Speed"/> units per
/// second. With a ground mask it probes downward each frame and keeps the object on the surface it finds.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 3.5f;
    /// <summary>Turns the object to face where it walks.</summary>
    public bool UpdateRotation = true;
    /// <summary>Layers the height probe stands on; 0 keeps the current height.</summary>
    public int GroundMask;
    public float ProbeHeight = 2f;
    public float ProbeDepth = 10f;

    private Vector3 destination;
    private bool hasDestination;

    public Vector3 Destination => destination;
    public bool HasDestination => hasDestination;

    /// <summary>Horizontal distance left to the destination; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            var d = destination - Transform.Position;
            return new Vector2(d.X, d.Z).Length();
        }
    }

    public void SetDestination(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            Diagnostics.EngineLog.Warning($"NavAgent '{GameObject.Name}': destination {point} is not finite; ignored.");
            return;
        }
        destination = point;
        hasDestination = true;
    }

    public void Stop() => hasDestination = false;

    protected override void Update() => Advance(Engine.Time.DeltaTime);

    /// <summary>Moves one step of <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (!hasDestination || dt <= 0f || !(Speed > 0f)) return;
        var position = Transform.Position;
        var flat = new Vector3(destination.X - position.X, 0f, destination.Z - position.Z);
        var remaining = flat.Length();
        var step = Speed * dt;
        Vector3 next;
        if (remaining <= step)
            next = new Vector3(destination.X, position.Y, destination.Z);
        else
        {
            var dir = flat / remaining;
            next = position + dir * step;
            if (UpdateRotation) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        }
        if (GroundMask != 0 && Engine.Physics.Raycast(next + Vector3.UnitY * ProbeHeight, -Vector3.UnitY, out var hit,
                ProbeHeight + ProbeDepth, GroundMask, QueryTriggerInteraction.Ignore))
            next.Y = hit.Point.Y;
        Transform.Position = next;
    }
}
