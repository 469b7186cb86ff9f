/*
 * Checks that the gameplay time scale slows animators below the object holding the TimeManager and
 * leaves others at normal speed. Walker builds a looping animation whose progress shows how fast
 * its time ran, and the second test covers scales that cannot be used.
 */
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class TimeManagerTests : EngineTestBase
{
    private Animator Walker(string name, Transform? parent)
    {
        var animator = Engine.CreateObject(name, parent).AddComponent<Animator>();
        // With a ten-second state, one second at normal speed gives a normalized time of 0.1, and
        // at half scale 0.05; the ranges below sit around those two values.
        animator.Controller = new AnimatorController
        {
            DefaultState = "Walk",
            States = [new AnimatorState { Name = "Walk", Duration = 10f, Loop = true }],
        };
        animator.Play("Walk");
        return animator;
    }

    [Fact]
    public void AnimatorsBeneath_RunAtTheGameplayTimeScale_OthersDoNot()
    {
        var level = Engine.CreateObject("Level");
        var inside = Walker("pedestrian", level.Transform);
        var outside = Walker("menu figure", null);
        level.AddComponent<TimeManager>();

        TimeManager.GameplayTimeScale = 0.5f;
        Host.RunSeconds(1);

        Assert.InRange(inside.GetCurrentStateInfo().NormalizedTime, 0.045f, 0.055f);
        Assert.InRange(outside.GetCurrentStateInfo().NormalizedTime, 0.095f, 0.105f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    public void BadScale_StopsGameplayAnimation_WithAWarning(float scale)
    {
        TimeManager.GameplayTimeScale = scale;
        Assert.Equal(0f, TimeManager.GameplayTimeScale);
        Assert.Single(Logged);
    }
}
