using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.UI;

/// <summary>A list of listeners a UI element raises (a button's click); listeners run in the order they were added.</summary>
/// <remarks>
/// Adding or removing replaces the list as a whole, so a listener may unsubscribe itself, or add another, while the
/// event is being raised. A listener that throws is logged and the others still run.
/// </remarks>
public sealed class UiEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception e) { EngineLog.Error($"UI event listener failed: {e}"); }
        }
    }
}
