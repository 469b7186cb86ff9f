/*
 * Pushes a body carrying a CameraRigidBodyTarget while it is in the trigger volume. OnTriggerEnter
 * stores the target and sets ballInRange, FixedUpdate applies the force from those two, and
 * OnTriggerExit or ResetElement ends it. One target is held at a time, so a later entrant replaces
 * the earlier one.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Audio;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>A wind volume: while a car (or a copy of it) is inside, a steady force along the wind pushes it.</summary>
public sealed class Fan : Component, ILevelElement
{
    /// <summary>Its forward is the wind; the fan's own transform when unset.</summary>
    public Transform? windDirection;
    public float power = 10f;
    /// <summary>Spun for show.</summary>
    public Transform? fanWings;

    public CameraRigidBodyTarget? target { get; private set; }
    public bool ballInRange { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body?.GetComponent<CameraRigidBodyTarget>() is not { } t) return;
        target = t;
        // The sound starts only when the volume goes from empty to occupied, so a second collider
        // entering does not start it again.
        if (!ballInRange) GameSounds.PlayAt(GameSoundNames.Fan, Transform.Position);
        ballInRange = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (target is null || !ReferenceEquals(other.AttachedRigidbody, target.Body)) return;
        if (ballInRange) GameSounds.Stop(GameSoundNames.Fan, 0.3f);
        ballInRange = false;
    }

    protected override void FixedUpdate()
    {
        // The target can be destroyed while inside, so the flag alone is not enough to go on.
        if (!ballInRange || target is null || target.IsDestroyed) return;
        var wind = (windDirection ?? Transform).Forward;
        target.Body.AddForce(wind * power, ForceMode.Force);
    }

    protected override void Update()
    {
        if (fanWings is null) return;
        // Speed follows power: at 10 the wings turn 1000 degrees a second.
        float degrees = Engine.Time.DeltaTime * power * 100f;
        fanWings.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
    }

    public void InitElement(LevelBase level) { }

    public void ResetElement()
    {
        if (ballInRange) GameSounds.Stop(GameSoundNames.Fan);
        target = null;
        ballInRange = false;
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
