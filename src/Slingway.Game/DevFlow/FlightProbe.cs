using System.Numerics;
using Slingway.Game.Core.States;
using Slingway.Game.Gameplay;

namespace Slingway.Game.DevFlow;

/// <summary>
/// Follows one scripted drag's flight with the chunk's finish hoop moved out of the way, and reports where the car
/// comes down through a given height: the place a hoop would catch that drag. Level authoring places hoops with it.
/// </summary>
public static class FlightProbe
{
    /// <summary>Where the flight passes down through <paramref name="height"/>, and its horizontal heading there; null when it never does.</summary>
    public static (Vector3 Point, Vector3 Heading)? DescentThrough(LevelSession session, float angle, float fraction, float height, double maxSeconds = 12)
    {
        ArgumentNullException.ThrowIfNull(session);
        var hoop = MetaTrigger.Instance;
        if (hoop is not null) hoop.Transform.Position = new Vector3(0, -500, 0);
        if (!LevelShooter.QueueDrag(session.Engine, angle, fraction)) return null;
        var car = session.Car;
        if (car is null) return null;
        bool launched = false;
        var previous = car.Transform.Position;
        for (double t = 0; t < maxSeconds; t += session.Host.FrameDelta)
        {
            session.Host.Step();
            var state = session.State;
            if (state == GameState.GAMEPLAY) launched = true;
            else if (launched) break;
            var now = car.Transform.Position;
            if (launched && previous.Y >= height && now.Y < height)
            {
                float k = (previous.Y - height) / MathF.Max(1e-6f, previous.Y - now.Y);
                var point = Vector3.Lerp(previous, now, k);
                var heading = now - previous;
                heading.Y = 0;
                return (point, heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.UnitZ);
            }
            previous = now;
        }
        return null;
    }
}
