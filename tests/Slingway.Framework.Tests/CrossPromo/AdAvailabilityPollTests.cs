/*
 * Drives the ad poll against a headless engine, so its waiting is measured in simulated seconds.
 * Start hands the poll an availability question and a show action that only bump counters, and the
 * tests then run frames and compare those counts. The available flag decides what the next
 * question answers.
 */
using Slingway.Engine;
using Slingway.Framework.CrossPromo;

namespace Slingway.Framework.Tests.CrossPromo;

public sealed class AdAvailabilityPollTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Component owner;
    private readonly AdAvailabilityPoll poll = new();
    private int asked, shown;
    private bool available;

    public AdAvailabilityPollTests() => owner = host.Engine.CreateObject("Square").AddComponent<Slingway.Engine.UI.RectTransform>();

    public void Dispose() => host.Dispose();

    private void Start() => poll.Start(owner, () => { asked++; return available; }, () => shown++);

    [Fact]
    public void StartedOften_OneWaitAsksEveryTwoSeconds_AndShowsOnceWhenAnAdComes()
    {
        Start();
        for (int i = 0; i < 10; i++) { Start(); host.RunFrames(6); }   // asked again and again within the first second
        Assert.Equal(0, asked);
        host.RunSeconds(1.1);
        Assert.Equal(1, asked);
        Start();
        // About 2.1 s have passed by here, so four more seconds reach the questions at 4 s and 6
        // s, making three; the next, at 8 s, finds an ad.
        host.RunSeconds(4);
        Assert.Equal(3, asked);

        available = true;
        host.RunSeconds(2.1);
        Assert.Equal(4, asked);
        Assert.Equal(1, shown);
        Assert.False(poll.IsRunning);
        host.RunSeconds(6);
        Assert.Equal(4, asked);
    }

    [Fact]
    public void Stop_EndsTheWait_AndALaterStartWaitsAfresh()
    {
        Start();
        host.RunSeconds(2.1);
        poll.Stop();
        available = true;
        host.RunSeconds(6);
        Assert.Equal((1, 0), (asked, shown));

        Assert.True(poll.Start(owner, () => { asked++; return available; }, () => shown++));
        host.RunSeconds(2.1);
        Assert.Equal((2, 1), (asked, shown));
    }
}
