/*
 * Holds the camera's target body and a separate tracking permission in one registry-held state
 * object, which the static members all share. Setting a target does not grant permission;
 * StartTracking does.
 */
using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>Which body the gameplay camera follows during a flight, and whether following is allowed yet.</summary>
public static class CameraFollow
{
    private sealed class State
    {
        public Rigidbody? Target;
        public bool TrackingAllowed;
        public Action<Rigidbody?>? TargetChanged;
    }

    private static State S => Registry.GetOrCreate(() => new State());

    /// <summary>
    /// A destroyed body reads as null here, though the state still holds the reference.
    /// </summary>
    public static Rigidbody? Target => S.Target is { IsDestroyed: false } t ? t : null;
    public static bool TrackingAllowed => S.TrackingAllowed;

    public static event Action<Rigidbody?>? TargetChanged
    {
        add => S.TargetChanged += value;
        remove => S.TargetChanged -= value;
    }

    /// <summary>
    /// Stores before notifying, so handlers that read Target see the new body; setting the same
    /// body again notifies again.
    /// </summary>
    public static void SetTarget(Rigidbody? target)
    {
        S.Target = target;
        S.TargetChanged?.Invoke(target);
    }

    public static void StartTracking() => S.TrackingAllowed = true;
    public static void StopTracking() => S.TrackingAllowed = false;
}
