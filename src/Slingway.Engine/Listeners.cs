namespace Slingway.Engine;

/// <summary>Reports a listener that threw; <paramref name="notification"/> names what was being raised.</summary>
public delegate void ListenerFailed(string notification, Exception failure);

/// <summary>Calls one listener of a delegate type the helper does not know, with the arguments kept in one value.</summary>
public delegate void ListenerCall<in TListener, TArgs>(TListener listener, ref TArgs args);

/// <summary>
/// Raises a notification: every listener of a multicast delegate is called in subscription order, and one that
/// throws is reported and the rest still hear it. A delegate is immutable, so subscribing or unsubscribing during
/// the raise leaves the list being walked as it was. Nothing is allocated per call; pass static lambdas or static
/// method groups (the compiler caches those) as <c>call</c> and <c>report</c>.
/// </summary>
public static class Listeners
{
    public static void Raise(Action? listeners, string notification, ListenerFailed report)
    {
        if (listeners is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try { listener(); }
            catch (Exception e) { Report(report, notification, e); }
        }
    }

    public static void Raise<T>(Action<T>? listeners, T arg, string notification, ListenerFailed report)
    {
        if (listeners is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try { listener(arg); }
            catch (Exception e) { Report(report, notification, e); }
        }
    }

    /// <summary>
    /// The general form, for listener types of their own (several arguments, a flag passed by reference):
    /// <paramref name="call"/> calls one listener with <paramref name="args"/>, and whatever a listener writes into
    /// <paramref name="args"/> is seen by the next one and by the caller.
    /// </summary>
    public static void Raise<TListener, TArgs>(TListener? listeners, ref TArgs args, ListenerCall<TListener, TArgs> call,
        string notification, ListenerFailed report)
        where TListener : Delegate
    {
        if (listeners is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try { call(listener, ref args); }
            catch (Exception e) { Report(report, notification, e); }
        }
    }

    // A reporter that throws itself must not cut the raise short either.
    private static void Report(ListenerFailed report, string notification, Exception failure)
    {
        try { report(notification, failure); }
        catch
        {
            // Nothing left to tell.
        }
    }
}
