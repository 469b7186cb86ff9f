/*
 * Calls its listeners with a value, from an array that adding and removing replace rather than
 * edit.
 */
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.UI;

/// <summary>A UI event with one argument (a scroll view's new position); same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates match by target and method, and the first match goes: a listener added twice
        // needs two removals, and an unknown one changes nothing.
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        // The field is read once, so a listener removed during this raise is still called if its
        // turn has not come.
        foreach (var listener in listeners)
        {
            try { listener(value); }
            catch (Exception e) { EngineLog.Error($"UI event listener failed: {e}"); }
        }
    }
}
