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

    [Fact]
    public void KeepsTheSqliteStoresWritesAcrossAPause()
    {
        using var dir = new TempDirectory();
        var path = dir.File("preferences.db");
        using var host = new HeadlessHost();
        using var store = new SqlitePreferenceStore(path);
        host.Engine.AddSystem(new PreferenceAutoSave(store));

        store.SetInt("coins", 12);
        host.Engine.SetPaused(true);
        Assert.False(store.HasUnsavedChanges);
        using var reader = new SqlitePreferenceStore(path);
        Assert.Equal(12, reader.GetInt("coins"));
    }
}
