/*
 * Each engine notification gets two listeners, a throwing one and a recording one, and the test
 * then checks what was heard and what was logged.
 */
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Engine.Tests;

/// <summary>The engine's own pause, focus and quit notifications reach every listener, whatever one of them throws.</summary>
public class ApplicationEventTests
{
    [Fact]
    public void ThrowingListener_DoesNotStopTheOthers_NorEscapeToTheHost()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var e = host.Engine;
        var heard = new List<string>();
        // The throwing listener is added first on purpose: a plain multicast call would stop there
        // and never reach the second.
        e.ApplicationPaused += _ => throw new InvalidOperationException("pause listener");
        e.ApplicationPaused += p => heard.Add($"paused {p}");
        e.ApplicationFocused += _ => throw new InvalidOperationException("focus listener");
        e.ApplicationFocused += f => heard.Add($"focused {f}");
        e.Quitting += () => throw new InvalidOperationException("quit listener");
        e.Quitting += () => heard.Add("quitting");

        e.SetPaused(true);
        e.SetFocused(false);
        e.Quit();

        Assert.Equal(["paused True", "focused False", "quitting"], heard);
        // One error for each notification, so the exceptions are caught but not swallowed.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Errors, m => m.Contains("pause listener"));
    }
}
