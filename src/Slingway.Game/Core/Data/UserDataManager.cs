using System.Globalization;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.States;
using FrameworkCore = Slingway.Framework.Modules.Core;

namespace Slingway.Game.Core.Data;

/// <summary>
/// Typed access to the preference store for everything the game remembers between launches.
/// Every write marks the store dirty; the store is flushed on <see cref="SaveData"/>, on every change to a state
/// other than <see cref="GameState.GAMEPLAY"/>, when the application pauses and when the game is torn down.
/// Stored values that cannot be read as the asked kind read as the default with one log line and are left as they are.
/// </summary>
public sealed class UserDataManager
{
    private readonly IPreferenceStore store;
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    private GameController? attachedController;
    private bool prefsAreDirty;

    public UserDataManager(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    /// <summary>
    /// The process-wide manager the game's start-up created (<see cref="Create"/>). Where nothing created one (tests
    /// and tools that skip the start-up), the first read creates it over the registered preference store, or over an
    /// in-memory one (with a warning) when none is registered. It never creates the game controller: the controller
    /// binds itself to the manager when it is made.
    /// </summary>
    public static UserDataManager Instance
    {
        get
        {
            var existing = Registry.Get<UserDataManager>();
            if (existing is not null)
                return existing;

            var prefs = FrameworkCore.GetService<IPreferenceStore>();
            if (prefs is null)
            {
                EngineLog.Warning("UserDataManager: no preference store is registered; using an in-memory store, nothing will persist.");
                prefs = new InMemoryPreferenceStore();
                FrameworkCore.SetService(prefs);
            }
            return Create(prefs);
        }
    }

    /// <summary>Creates and registers the process's manager over <paramref name="store"/>.</summary>
    public static UserDataManager Create(IPreferenceStore store)
    {
        var manager = new UserDataManager(store);
        Registry.Set(manager);
        // A controller made before the manager (a test that registered one by hand) still gets its flushes.
        if (GameController.Existing is { } controller)
            manager.Attach(controller);
        return manager;
    }

    /// <summary>The store every read and write goes to.</summary>
    public IPreferenceStore Store => store;

    /// <summary>Whether there are writes that have not been flushed yet.</summary>
    public bool PrefsAreDirty => prefsAreDirty;

    /// <summary>Binds the flushes to the controller's notifications (once per controller).</summary>
    public void Attach(GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (ReferenceEquals(attachedController, controller))
            return;
        if (attachedController is not null)
            Detach();
        attachedController = controller;
        controller.OnGameStateChangedEvent += GameStateChanged;
        controller.OnGamePaused += GamePaused;
        controller.OnGameDestroyed += GameDestroyed;
    }

    private void Detach()
    {
        if (attachedController is null)
            return;
        attachedController.OnGameStateChangedEvent -= GameStateChanged;
        attachedController.OnGamePaused -= GamePaused;
        attachedController.OnGameDestroyed -= GameDestroyed;
        attachedController = null;
    }

    public int LoadInt(string name, int defaultValue)
    {
        if (!store.HasKey(name))
            return defaultValue;
        var value = store.GetInt(name, defaultValue);
        // A store answers the default when the entry is of another kind; a second probe tells that apart from
        // an entry that really holds the default.
        if (value == defaultValue && store.GetInt(name, defaultValue ^ 1) != defaultValue)
            return Corrupted(name, "an integer", defaultValue);
        return value;
    }

    public float LoadFloat(string name, float defaultValue)
    {
        if (!store.HasKey(name))
            return defaultValue;
        var value = store.GetFloat(name, defaultValue);
        if (value.Equals(defaultValue) && !store.GetFloat(name, OtherThan(defaultValue)).Equals(defaultValue))
            return Corrupted(name, "a number", defaultValue);
        if (!float.IsFinite(value))
            return Corrupted(name, "a finite number", defaultValue);
        return value;
    }

    public string LoadString(string name, string defaultValue)
    {
        if (!store.HasKey(name))
            return defaultValue;
        var value = store.GetString(name, defaultValue);
        if (value == defaultValue && store.GetString(name, defaultValue + "\u0001") != defaultValue)
            return Corrupted(name, "a text", defaultValue);
        return value;
    }

    /// <summary>True when the stored integer is greater than 0.</summary>
    public bool LoadBool(string name, bool defaultValue)
    {
        if (!store.HasKey(name))
            return defaultValue;
        var fallback = defaultValue ? 1 : 0;
        var value = LoadInt(name, fallback);
        return value > 0;
    }

    /// <summary>The stored date-time, or null when the key is absent or does not hold one.</summary>
    public DateTime? LoadDateTime(string name)
    {
        if (!store.HasKey(name))
            return null;
        var text = LoadString(name, "");
        if (DateTimeEncoding.TryDecode(text, out var time))
            return time;
        if (text.Length > 0)
            Report(name, $"UserDataManager: stored value \"{text}\" of \"{name}\" is not a date-time; reading no value.");
        return null;
    }

    /// <summary>The member named by the stored string, else the member with the lowest value.</summary>
    public T LoadEnum<T>(string name) where T : struct, Enum
    {
        if (!store.HasKey(name))
            return EnumNames<T>.Lowest;
        var text = LoadString(name, "");
        if (EnumNames<T>.TryParse(text, out var value))
            return value;
        if (text.Length > 0)
            Report(name, $"UserDataManager: stored value \"{text}\" of \"{name}\" names no {typeof(T).Name}; reading {EnumNames<T>.Lowest}.");
        return value;
    }

    public void Save(string name, int i)
    {
        if (IsWiped) return;
        store.SetInt(name, i);
        MarkDirty();
    }

    public void Save(string name, float f)
    {
        if (IsWiped) return;
        store.SetFloat(name, f);
        MarkDirty();
    }

    public void Save(string name, string s)
    {
        if (IsWiped) return;
        store.SetString(name, s ?? "");
        MarkDirty();
    }

    /// <summary>Stored as 1 or 0.</summary>
    public void Save(string name, bool b) => Save(name, b ? 1 : 0);

    /// <summary>Stored in the comma format, to whole seconds.</summary>
    public void Save(string name, DateTime time) => Save(name, DateTimeEncoding.Encode(time));

    /// <summary>Stored by member name.</summary>
    public void Save<T>(string name, T value) where T : struct, Enum => Save(name, EnumNames<T>.NameOf(value));

    public bool HasKey(string name) => store.HasKey(name);

    public void DeleteKey(string name)
    {
        if (!store.HasKey(name))
            return;
        store.DeleteKey(name);
        MarkDirty();
    }

    /// <summary>Same as <see cref="DeleteKey"/>, under the name older callers use.</summary>
    public void DeleateKey(string name) => DeleteKey(name);

    public void ClearAllData()
    {
        store.DeleteAll();
        MarkDirty();
        Generation++;
    }

    /// <summary>Bumped by every wipe: the value objects drop what they cached before it and read the store again.</summary>
    public int Generation { get; private set; }

    /// <summary>True after <see cref="WipeAll"/>: the run is ending and nothing more is written.</summary>
    public bool IsWiped { get; private set; }

    /// <summary>
    /// Deletes every stored value, saves the empty store, forgets the values cached in memory and drops every write of
    /// the rest of this run, so the quit that follows cannot bring anything of the old player back.
    /// </summary>
    public void WipeAll()
    {
        IsWiped = true;
        store.DeleteAll();
        Generation++;
        try
        {
            store.Save();
            prefsAreDirty = false;
        }
        catch (Exception e)
        {
            EngineLog.Error($"UserDataManager: saving the wiped preference store failed: {e.Message}");
        }
    }

    /// <summary>Flushes the store when there are unsaved writes.</summary>
    public void SaveData()
    {
        if (!prefsAreDirty)
            return;
        try
        {
            store.Save();
            prefsAreDirty = false;
        }
        catch (Exception e)
        {
            // Stay dirty so the next flush point tries again.
            EngineLog.Error($"UserDataManager: flushing the preference store failed: {e.Message}");
        }
    }

    public void GameStateChanged(GameState state, object[] args)
    {
        if (state != GameState.GAMEPLAY)
            SaveData();
    }

    public void GameDestroyed()
    {
        SaveData();
        Detach();
    }

    private void GamePaused(bool paused)
    {
        if (paused)
            SaveData();
    }

    private void MarkDirty() => prefsAreDirty = true;

    private T Corrupted<T>(string name, string kind, T defaultValue)
    {
        Report(name, string.Create(CultureInfo.InvariantCulture,
            $"UserDataManager: stored value of \"{name}\" is not {kind}; reading the default {defaultValue}."));
        return defaultValue;
    }

    private void Report(string name, string message)
    {
        if (reportedKeys.Add(name))
            EngineLog.Warning(message);
    }

    private static float OtherThan(float value) => value == 1f ? 2f : 1f;
}
