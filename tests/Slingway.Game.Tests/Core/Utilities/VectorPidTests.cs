/*
 * Traces the vector PID controller through a few updates with numbers small enough to check by
 * hand. State carries over between calls on one instance, so the order of the updates matters in
 * both tests.
 */
using System.Numerics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class VectorPidTests
{
    [Fact]
    public void Update_SumsProportionalIntegralAndDerivativeTerms()
    {
        // The gains are proportional, integral and derivative, in that order. The error before the
        // first update counts as zero, hence a derivative of 1 / 0.5 = 2 on X.
        var pid = new VectorPid(2f, 0.5f, 0.1f);
        var first = pid.Update(new Vector3(1, 0, -2), 0.5f);
        // integral = (0.5, 0, -1); derivative = (2, 0, -4)
        Assert.Equal(new Vector3(2 + 0.25f + 0.2f, 0, -4 - 0.5f - 0.4f), first);

        var second = pid.Update(new Vector3(1, 0, -2), 0.5f);
        // integral = (1, 0, -2); derivative = 0
        Assert.Equal(new Vector3(2 + 0.5f, 0, -4 - 1f), second);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void StepWithoutElapsedTime_StaysFinite_AndDoesNotIntegrate(float dt)
    {
        var pid = new VectorPid(1f, 1f, 1f);
        pid.Update(Vector3.UnitX, 1f); // integral (1,0,0)

        var result = pid.Update(new Vector3(3, 0, 0), dt);

        // The proportional 3 plus the stored integral 1, with no derivative. The real step after
        // it adds 3 to the integral, giving 3 + 4 = 7.
        Assert.Equal(new Vector3(3 + 1, 0, 0), result);
        Assert.Equal(Vector3.UnitX, pid.Integral);
        // The jump is taken as the new base: the next real step sees no derivative spike.
        Assert.Equal(new Vector3(3 + 4 + 0, 0, 0), pid.Update(new Vector3(3, 0, 0), 1f));
    }
}
