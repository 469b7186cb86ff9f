namespace Slingway.Framework.Modules;

/// <summary>
/// Where the framework reports its own tracking events (a configuration that no longer matches its recorded hash).
/// The composition root registers one with <see cref="Core"/>'s service lookup; without one the event is logged.
/// </summary>
public interface ITrackingEventSink
{
    void TrackEvent(string name);
}
