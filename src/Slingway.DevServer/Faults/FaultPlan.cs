namespace Slingway.DevServer.Faults;

/// <summary>
/// Faults armed for a path through the control endpoint: the next <c>times</c> requests to that path play the fault.
/// Clients whose addresses cannot carry a query (the ad-server connector posts to fixed paths) are steered this way.
/// </summary>
public sealed class FaultPlan
{
    private readonly object gate = new();
    private readonly Dictionary<string, (Fault Fault, int Left)> armed = new(StringComparer.OrdinalIgnoreCase);

    public void Arm(string path, Fault fault, int times)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        lock (gate)
            armed[Normalize(path)] = (fault, times);
    }

    public void Clear()
    {
        lock (gate)
            armed.Clear();
    }

    /// <summary>Takes one use of the fault armed for the path, if any.</summary>
    public Fault? Take(string path)
    {
        lock (gate)
        {
            string key = Normalize(path);
            if (!armed.TryGetValue(key, out var entry))
                return null;
            if (entry.Left <= 1)
                armed.Remove(key);
            else
                armed[key] = (entry.Fault, entry.Left - 1);
            return entry.Fault;
        }
    }

    public IReadOnlyDictionary<string, (Fault Fault, int Left)> Snapshot()
    {
        lock (gate)
            return new Dictionary<string, (Fault, int)>(armed);
    }

    public static string Normalize(string path) => "/" + path.Trim().Trim('/');
}
