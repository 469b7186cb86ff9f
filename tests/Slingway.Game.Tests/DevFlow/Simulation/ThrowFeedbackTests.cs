using System.Numerics;
using Slingway.Engine;
using Slingway.Game.DevFlow;
using Slingway.Game.DevFlow.Simulation;
using Slingway.Game.Gameplay;
using Slingway.Game.Gameplay.Slingshot;

namespace Slingway.Game.Tests.DevFlow.Simulation;

/// <summary>What the simulated player reads from a missed throw.</summary>
public sealed class ThrowFeedbackTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    private static readonly Vector3 Origin = Vector3.Zero;
    private static readonly Vector3 Hoop = new(0, 3, 30);

    private static List<Vector3> Line(Vector3 from, Vector3 to, int points = 30) =>
        Enumerable.Range(0, points).Select(i => Vector3.Lerp(from, to, i / (points - 1f))).ToList();

    [Theory]
    // Rolled along the ground and stopped 10 m short, straight on: short by the distance and the hoop's height.
    [InlineData(0f, 0f, 20f, 0f, -13f)]
    // Flew past well above the hoop: long by the height it passed over.
    [InlineData(0f, 9f, 45f, 0f, 6f)]
    // Passed beside the hoop at its height, 3 m to the +x side: to the side the positive angle aims.
    [InlineData(3f, 3f, 45f, 5.7f, 0f)]
    [InlineData(-3f, 3f, 45f, -5.7f, 0f)]
    public void TheMissIsReadFromTheClosestPointOfThePath(float endX, float height, float endZ, float lateral, float longError)
    {
        var path = Line(new Vector3(0, height, 0), new Vector3(endX * endZ / 30f, height, endZ));
        var seen = ThrowFeedback.From(path, Origin, Hoop);
        Assert.Equal(lateral, seen.LateralDegrees, 0.3f);
        Assert.Equal(longError, seen.LongError, 0.6f);
    }

    [Fact]
    public void NoPath_IsShortByTheWholeDistance()
    {
        var seen = ThrowFeedback.From([], Origin, Hoop);
        Assert.Equal(0f, seen.LateralDegrees);
        Assert.Equal(-30f, seen.LongError, 0.01f);
    }

    [Fact]
    public void APositiveDragAngle_SendsTheRealCarToThePositiveSide()
    {
        // The learner turns its aim by the lateral miss: the drag's angle and the miss's side must agree.
        using var session = LevelSession.Open(0, 0);
        var sling = SlingShotController.Instance!;
        var origin = sling.RestPoint;
        var forward = Vector3.Normalize(sling.Transform.Forward with { Y = 0 });
        float Side(float angle)
        {
            var path = new List<Vector3>();
            Assert.True(LevelShooter.QueueDrag(session.Engine, angle, 0.5f));
            for (int i = 0; i < 200; i++)
            {
                session.Host.Step();
                if (PlayerBall.Current is { } car && session.State == Slingway.Game.Core.States.GameState.GAMEPLAY) path.Add(car.Body.Position);
            }
            session.Restart();
            Assert.NotEmpty(path);
            return ThrowFeedback.SignedYawDegrees(forward, path[^1] - origin);
        }
        Assert.True(Side(8f) > 3f);
        Assert.True(Side(-8f) < -3f);
    }
}
