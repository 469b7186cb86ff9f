using System.Collections;

namespace Slingway.Engine.Routines;

/// <summary>Steps every running routine once per frame, after the components' Update.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Routine> running = new();

    internal RoutineRunner(GameEngine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator iterator)
    {
        ArgumentNullException.ThrowIfNull(iterator);
        var r = new Routine(engine, owner, iterator);
        if (!owner.IsActiveAndEnabled && !owner.GameObject.ActiveInHierarchy)
        {
            // A routine cannot start on an inactive object.
            Diagnostics.EngineLog.Warning($"Routine not started: '{owner.Name}' is inactive");
            r.Stop();
            return r;
        }
        running.Add(r);
        r.Step(); // runs to its first yield at once
        return r;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Stop();
    }

    internal void StopAll(GameObject owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner.GameObject == owner) running[i].Stop();
    }

    internal void Tick()
    {
        // Routines started while stepping have already run their first step.
        for (int i = 0, n = running.Count; i < n; i++) running[i].Step();
        running.RemoveAll(static r => r.IsDone);
    }
}
