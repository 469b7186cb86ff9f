/*
 * Checks the frame-delayed call queue behind MethodInvoker. CallAfterFrames puts an action into
 * the queue of a persistent component, which counts the frames, runs what is due and goes idle
 * when nothing is left. Record builds actions that write their name, the current frame and their
 * arguments to calls, so the expected strings state exactly when each one ran.
 */
using Slingway.Engine;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core.Utilities;

public class MethodInvokerTests : EngineTestBase
{
    private readonly List<string> calls = new();

    /// <summary>
    /// Each call returns a new delegate that equals no other, so a test that wants to remove an
    /// action must keep the one it queued.
    /// </summary>
    private Action<object[]> Record(string name) => args => calls.Add($"{name}@{Engine.Time.FrameCount}{string.Concat(args)}");

    /// <summary>
    /// A wait of n runs on frame n + 1 when queued before frame 1: 0 gives frame 1 and 2 gives
    /// frame 3. A negative wait acts like 0. Six frames are run to show that the action does not
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(2, new[] { 3 })]
    [InlineData(-4, new[] { 1 })]
    public void Action_RunsOnceOnTheFrameAfterItsWait(int framesToWait, int[] frames)
    {
        MethodInvoker.CallAfterFrames(Record("a"), framesToWait, false, "!");
        Host.RunFrames(6);
        Assert.Equal(frames.Select(f => $"a@{f}!"), calls);
        Assert.False(MethodInvoker.Instance.Enabled); // idle once the queue is empty
    }

    /// <summary>
    /// The period is the wait plus one, so a wait of 1 runs on frames 2, 4 and 6. The four frames
    /// after the removal add nothing.
    /// </summary>
    [Fact]
    public void LoopingAction_RunsEveryPeriodUntilRemoved()
    {
        var action = Record("loop");
        MethodInvoker.CallAfterFrames(action, 1, true);
        Host.RunFrames(6);
        MethodInvoker.RemoveInvokedMethod(action);
        Host.RunFrames(4);
        Assert.Equal(["loop@2", "loop@4", "loop@6"], calls);
    }

    [Fact]
    public void QueuingDuringTheSameFrame_StillWaitsForTheNextFrame()
    {
        // A component that updates before the invoker queues a call: it must not run in that same frame.
        var early = Engine.CreateObject("early").AddComponent<QueueOnUpdate>();
        var invoker = MethodInvoker.Instance;
        invoker.Enabled = true;
        Host.RunFrames(2);
        early.Action = Record("early"); // queued in frame 3, before the invoker's update
        Host.RunFrames(3);
        Assert.Equal(["early@4"], calls);
    }

    /// <summary>
    /// Newer entries are visited first, so the second action runs ahead of the one queued before it
    /// and can still remove it. The action it queues with a wait of 0 is left for frame 2 instead
    /// of running in the same pass.
    /// </summary>
    [Fact]
    public void EntriesAddedOrRemovedByAnInvokedAction_TakeEffectSafely()
    {
        var removed = Record("removed");
        MethodInvoker.CallAfterFrames(removed, 0);
        MethodInvoker.CallAfterFrames(_ =>
        {
            calls.Add($"first@{Engine.Time.FrameCount}");
            MethodInvoker.RemoveInvokedMethod(removed); // older entry, not yet visited this frame
            MethodInvoker.CallAfterFrames(Record("added"), 0);
        }, 0);

        Host.RunFrames(3);

        Assert.Equal(["first@1", "added@2"], calls);
        Assert.Equal(0, MethodInvoker.Instance.Count);
    }

    /// <summary>
    /// The throwing entry is newer and so is visited first; "older@1" proves that the pass went on
    /// after the exception.
    /// </summary>
    [Fact]
    public void FailingAction_IsLogged_AndTheOthersStillRun()
    {
        MethodInvoker.CallAfterFrames(Record("older"), 0);
        MethodInvoker.CallAfterFrames(_ => throw new InvalidOperationException("boom"), 0);
        Host.Step();
        Assert.Equal(["older@1"], calls);
        Assert.Contains(Logged, l => l.Contains("boom"));
    }

    [Fact]
    public void MissingAction_IsIgnored_AndTheHostIsPersistent()
    {
        MethodInvoker.CallAfterFrames((Action<object[]>?)null, 0);
        var invoker = MethodInvoker.Instance;
        Assert.Equal(0, invoker.Count);
        Assert.Equal(MethodInvoker.ObjectName, invoker.GameObject.Name);
        Assert.True(invoker.GameObject.Scene.IsPersistent);
    }

    /// <summary>
    /// Queues its action from inside a frame's update, which a test body cannot do since it only
    /// runs between frames.
    /// </summary>
    public sealed class QueueOnUpdate : Component
    {
        public Action<object[]>? Action;

        protected override void Update()
        {
            if (Action is null)
                return;
            MethodInvoker.CallAfterFrames(Action, 0);
            // Cleared so that the action is queued once and not again on each later frame.
            Action = null;
        }
    }
}
