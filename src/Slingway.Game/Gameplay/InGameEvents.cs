/*
 * Relays run events from the callers of the Raise methods to subscribers, keeping the delegates in
 * one registry object instead of static fields. Both sides look that object up on each access, so
 * a handler is reached only while the registry still holds the object it was added to.
 */
using Slingway.Engine;

namespace Slingway.Game.Gameplay;

/// <summary>What happened to the car during a run, for sounds, texts and the interface.</summary>
public static class InGameEvents
{
    private sealed class Handlers
    {
        public Action? Won, Missed, Started, TableHit, RingHit;
    }

    private static Handlers H => Registry.GetOrCreate(() => new Handlers());

    public static event Action? OnWon { add => H.Won += value; remove => H.Won -= value; }
    public static event Action? OnMissed { add => H.Missed += value; remove => H.Missed -= value; }
    public static event Action? OnStarted { add => H.Started += value; remove => H.Started -= value; }
    public static event Action? OnTableHit { add => H.TableHit += value; remove => H.TableHit -= value; }
    public static event Action? OnRingHit { add => H.RingHit += value; remove => H.RingHit -= value; }

    /// <summary>
    /// Handlers run synchronously before this returns; with none subscribed it does nothing.
    /// </summary>
    public static void RaiseWon() => H.Won?.Invoke();
    public static void RaiseMissed() => H.Missed?.Invoke();
    public static void RaiseStarted() => H.Started?.Invoke();
    public static void RaiseTableHit() => H.TableHit?.Invoke();
    public static void RaiseRingHit() => H.RingHit?.Invoke();
}
