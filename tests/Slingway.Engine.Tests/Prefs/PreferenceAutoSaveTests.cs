/*
 * Counts the saves PreferenceAutoSave makes as the engine is paused, loses focus, quits and is
 * disposed. Each of the four adds one, and disposing saves again even though quitting already did.
 */
using Slingway.Engine.Prefs;

namespace Slingway.Engine.Tests.Prefs;

public sealed class PreferenceAutoSaveTests
{
    [Fact]
    public void SavesWhenGoingToTheBackground_Quitting_AndShuttingDown()
    {
        var store = new InMemoryPreferenceStore();
        var host = new HeadlessHost();
        host.Engine.AddSystem(new PreferenceAutoSave(store));

        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);      // resuming saves nothing
        host.Engine.SetFocused(false);
        host.Engine.SetFocused(true);
        Assert.Equal(2, store.SaveCount);

        host.Engine.Quit();
        Assert.Equal(3, store.SaveCount);
        host.Dispose();
        Assert.Equal(4, store.SaveCount);
    }
}
