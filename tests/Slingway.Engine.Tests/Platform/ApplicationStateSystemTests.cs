/*
 * Turns changes of a window's focused and minimized flags into the engine's focus and pause
 * callbacks. The test edits a FakeWindow between frames, ApplicationStateSystem picks the flags up
 * as the host runs, and a Listener component records what arrives.
 */
using Slingway.Engine.Platform;

namespace Slingway.Engine.Tests.Platform;

public sealed class ApplicationStateSystemTests
{
    sealed class FakeWindow : IWindowState
    {
        public bool IsFocused { get; set; } = true;
        public bool IsMinimized { get; set; }
    }

    sealed class Listener : Component
    {
        public readonly List<string> Events = new();
        protected override void OnApplicationPause(bool paused) => Events.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => Events.Add($"focus {focused}");
    }

    [Fact]
    public void WindowChanges_BecomeFocusAndPauseNotifications_OncePerChange()
    {
        using var host = new HeadlessHost();
        var window = new FakeWindow();
        host.Engine.AddSystem(new ApplicationStateSystem(window));
        var listener = host.Engine.CreateObject("l").AddComponent<Listener>();

        host.Step();
        window.IsFocused = false;
        // Running several frames on an unchanged window shows that a state is reported when it
        // changes and not once a frame.
        host.RunFrames(3);
        window.IsMinimized = true;
        host.RunFrames(2);
        window.IsMinimized = false;
        window.IsFocused = true;
        host.Step();

        // The first step adds no entry, since the window starts focused and not minimized.
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], listener.Events);
        Assert.False(host.Engine.IsPaused);
    }
}
