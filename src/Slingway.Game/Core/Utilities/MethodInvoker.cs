using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Utilities;

/// <summary>
/// Calls actions a number of frames later from one persistent host object. An action queued with
/// <c>framesToWait</c> runs on the (<c>framesToWait</c> + 1)-th frame after the call, whatever the update order;
/// a looping entry runs again every that many frames until removed. Entries may be queued or removed from inside
/// an invoked action: new entries start counting on the next frame and removed ones are not called again.
/// </summary>
public sealed class MethodInvoker : Component
{
    public const string ObjectName = "MethodInvokerInstanceObject";

    private readonly List<Entry> entries = new();
    private readonly List<Entry> visiting = new();

    /// <summary>The host, found in the loaded scenes or created on first use.</summary>
    public static MethodInvoker Instance
    {
        get
        {
            var registered = Registry.Get<MethodInvoker>();
            if (registered is not null && !registered.IsDestroyed)
                return registered;
            var engine = EngineAccess.Require();
            var invoker = engine.FindObjectOfType<MethodInvoker>();
            if (invoker is null)
            {
                var host = engine.CreateObject(ObjectName);
                host.DontDestroyOnLoad();
                invoker = host.AddComponent<MethodInvoker>();
            }
            Registry.Set(invoker);
            return invoker;
        }
    }

    /// <summary>Number of queued entries.</summary>
    public int Count => entries.Count;

    /// <summary>Queues <paramref name="action"/>; a missing action is ignored.</summary>
    public static void CallAfterFrames(Action<object[]>? action, int framesToWait, bool loop = false, params object[]? args)
    {
        if (action is null)
            return;
        Instance.Queue(new Entry(action, null, framesToWait, loop, args ?? []));
    }

    /// <summary>Queues an action that takes no arguments; a missing action is ignored.</summary>
    public static void CallAfterFrames(Action? action, int framesToWait, bool loop = false)
    {
        if (action is null)
            return;
        Instance.Queue(new Entry(null, action, framesToWait, loop, []));
    }

    /// <summary>Removes the newest entry queued with <paramref name="action"/>.</summary>
    public static void RemoveInvokedMethod(Action<object[]>? action) => Registry.Get<MethodInvoker>()?.Remove(action);

    /// <summary>Removes the newest entry queued with <paramref name="action"/>.</summary>
    public static void RemoveInvokedMethod(Action? action) => Registry.Get<MethodInvoker>()?.Remove(action);

    private void Queue(Entry entry)
    {
        entry.QueuedFrame = Engine.Time.FrameCount;
        entries.Add(entry);
        Enabled = true;
    }

    private void Remove(Delegate? action)
    {
        if (action is null)
            return;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (Equals(entry.Action, action) || Equals(entry.Plain, action))
            {
                entry.Removed = true;
                entries.RemoveAt(i);
                return;
            }
        }
    }

    protected override void Update()
    {
        var frame = Engine.Time.FrameCount;
        visiting.Clear();
        visiting.AddRange(entries);

        for (var i = visiting.Count - 1; i >= 0; i--)
        {
            var entry = visiting[i];
            if (entry.Removed || entry.QueuedFrame == frame)
                continue;
            var before = entry.Frames--;
            if (before > 1)
                continue;
            if (entry.Loop)
                entry.Frames = entry.InitFrames;
            else
                entry.Invoked = true;
            try
            {
                entry.Invoke();
            }
            catch (Exception e)
            {
                EngineLog.Error($"MethodInvoker: a delayed call failed: {e}");
            }
        }
        visiting.Clear();

        for (var i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Invoked)
            {
                entries[i].Removed = true;
                entries.RemoveAt(i);
            }

        if (entries.Count == 0)
            Enabled = false;
    }

    protected override void OnDestroy()
    {
        foreach (var entry in entries)
            entry.Removed = true;
        entries.Clear();
        Registry.Remove(this);
    }

    private sealed class Entry(Action<object[]>? action, Action? plain, int framesToWait, bool loop, object[] arguments)
    {
        public readonly Action<object[]>? Action = action;
        public readonly Action? Plain = plain;
        public readonly int InitFrames = Math.Max(0, framesToWait) + 1;
        public readonly bool Loop = loop;
        public int Frames = Math.Max(0, framesToWait) + 1;
        public bool Invoked;
        public bool Removed;
        public int QueuedFrame;

        public void Invoke()
        {
            if (Action is not null)
                Action(arguments);
            else
                Plain?.Invoke();
        }
    }
}
