/*
 * Checks that a wait condition which throws ends its routine: WaitOn records a step on either side
 * of the wait, so only the first may appear, and the log must hold a single error.
 */
using System.Collections;
using Slingway.Engine.Routines;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests.Routines;

public class RoutineFailureTests
{
    private sealed class Host : Component { }

    private static IEnumerator WaitOn(object wait, List<string> steps)
    {
        steps.Add("before");
        yield return wait;
        steps.Add("after");
    }

    public static TheoryData<string, object> ThrowingConditions => new()
    {
        { "until", new WaitUntil(() => throw new InvalidOperationException("bad condition")) },
        { "while", new WaitWhile(() => throw new InvalidOperationException("bad condition")) },
    };

    [Theory]
    [MemberData(nameof(ThrowingConditions))]
    public void ConditionThatThrows_EndsTheRoutineWithOneErrorNamingIt(string name, object wait)
    {
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var owner = host.Engine.CreateObject("r").AddComponent<Host>();
        var steps = new List<string>();

        var routine = owner.StartRoutine(WaitOn(wait, steps));
        // Several frames give the condition more chances to throw, so a routine kept alive would
        // log further errors.
        host.RunFrames(3);

        Assert.True(routine.IsDone);
        Assert.Equal(["before"], steps);
        var error = Assert.Single(log.Errors);
        Assert.Contains("bad condition", error);
    }
}
