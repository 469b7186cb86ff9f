namespace Slingway.Engine.Time;

/// <summary>A monotonic clock in seconds. The frame loop reads time only through this.</summary>
public interface IClock
{
    double Seconds { get; }
}
