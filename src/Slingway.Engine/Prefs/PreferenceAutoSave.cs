namespace Slingway.Engine.Prefs;

/// <summary>
/// Saves the preferences whenever the game may be about to die unannounced: when it goes to the background
/// (pause or focus loss), when it quits, and when the engine shuts down. Writes between those points stay in
/// memory unless the game saves itself.
/// </summary>
public sealed class PreferenceAutoSave : EngineSystem
{
    readonly IPreferenceStore store;
    readonly bool closeAtShutdown;

    /// <param name="closeAtShutdown">Dispose the store (when it is disposable) after the last save.</param>
    public PreferenceAutoSave(IPreferenceStore store, bool closeAtShutdown = false)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.closeAtShutdown = closeAtShutdown;
    }

    public int SaveCount { get; private set; }

    protected override void OnAdded()
    {
        Engine.ApplicationPaused += OnPaused;
        Engine.ApplicationFocused += OnFocused;
        Engine.Quitting += Save;
    }

    protected override void Shutdown()
    {
        Engine.ApplicationPaused -= OnPaused;
        Engine.ApplicationFocused -= OnFocused;
        Engine.Quitting -= Save;
        Save();
        if (closeAtShutdown && store is IDisposable closable) closable.Dispose();
    }

    void OnPaused(bool paused)
    {
        if (paused) Save();
    }

    void OnFocused(bool focused)
    {
        if (!focused) Save();
    }

    void Save()
    {
        store.Save();
        SaveCount++;
    }
}
