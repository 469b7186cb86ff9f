using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Routines;

namespace Slingway.Framework.CrossPromo;

/// <summary>
/// Waiting for a cross-promotion ad to become available: a routine on the host that asks every interval of real
/// time and, once the answer is yes, forgets itself and runs the show. Only one wait runs however often it is
/// started; <see cref="Stop"/> ends it (the element hid before an ad came).
/// </summary>
public sealed class AdAvailabilityPoll(float intervalSeconds = AdAvailabilityPoll.DefaultIntervalSeconds)
{
    public const float DefaultIntervalSeconds = 2f;

    private Routine? routine;

    public bool IsRunning => routine is { IsDone: false };

    /// <summary>Starts the wait unless one is running; answers whether this call started it.</summary>
    public bool Start(Component host, Func<bool> isAvailable, Action show)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(isAvailable);
        ArgumentNullException.ThrowIfNull(show);
        if (IsRunning)
            return false;
        routine = host.StartRoutine(Poll(isAvailable, show));
        return true;
    }

    public void Stop()
    {
        routine?.Stop();
        routine = null;
    }

    private IEnumerator Poll(Func<bool> isAvailable, Action show)
    {
        var wait = new WaitForSecondsRealtime(intervalSeconds);
        while (true)
        {
            yield return wait;
            if (!isAvailable())
                continue;
            routine = null;
            show();
            yield break;
        }
    }
}
