using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Audio;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Audio;

/// <summary>
/// The one owner of every named sound, for the whole process. The sounds are the <see cref="SoundSource"/>s below
/// it (an object's name is its sound's name, looked up without regard to case), the ambient tracks its
/// <see cref="AmbientSource"/>s (by exact name), all authored in its template. One stored switch turns all audio
/// on or off; an ad mutes it for as long as it shows, and its end brings back the player's choice.
/// </summary>
public sealed class SoundsController : SceneSingleton<SoundsController>, ISoundPlayer
{
    public const string IsAudioOnKey = "SoundsControllerIsAudioOn";
    public const string TemplatePath = "Prefabs/SoundsController";
    public const string ObjectName = "SoundsController";

    public List<RandomSounds> randomSounds = new();

    private readonly UserDataBool isAudioOn = new(IsAudioOnKey, true);
    private readonly Dictionary<string, SoundSource> _sourcesDict = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AmbientSource> _ambientDict = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedAmbients = new(StringComparer.Ordinal);
    private bool built;
    private bool mutedForAd;
    private AmbientSoundState currentAmbientSoundState = AmbientSoundState.NONE;
    private AmbientSource? lastAmbient;
    private readonly List<Action> preloads = new();
    private int preloadIndex = -1;

    /// <summary>Raised with the new state on every <see cref="SetAmbientState"/>.</summary>
    public event Action<AmbientSoundState>? OnAmbientStateChanged;

    /// <summary>Picks the random group's entry; tests may seed it.</summary>
    public Random Random { get; set; } = new();

    /// <summary>
    /// Makes the persistent controller from its template (an empty one, with a warning, when the template is
    /// missing), registers it as the game's sound player and applies the stored audio switch.
    /// </summary>
    public static SoundsController Create(GameEngine engine, string templatePath = TemplatePath)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SceneLookup.Registered<SoundsController>() is { } existing) return existing;
        var go = engine.Resources.FindFile(templatePath, ".json") is not null ? engine.Instantiate(templatePath) : null;
        if (go is null)
        {
            EngineLog.Warning($"SoundsController: no template at '{templatePath}'; the game plays no sounds");
            go = engine.CreateObject(ObjectName);
        }
        go.Name = ObjectName;
        var controller = go.GetComponent<SoundsController>() ?? go.AddComponent<SoundsController>();
        controller.Register();
        return controller;
    }

    /// <summary>The stored switch; setting it stores it and mutes or unmutes at once (an ad keeps its mute).</summary>
    public bool IsAudioOn
    {
        get => isAudioOn.Value;
        set
        {
            isAudioOn.Value = value;
            if (!mutedForAd) Muted = !value;
        }
    }

    /// <summary>Silence through the listener, not stored. Unmuting restores the stored switch, not always sound.</summary>
    public bool Muted
    {
        get => Listener.Volume == 0f;
        set => Listener.Volume = value || !IsAudioOn ? 0f : 1f;
    }

    public AmbientSoundState CurrentAmbientSoundState => currentAmbientSoundState;

    /// <summary>The ambient track playing, if any.</summary>
    public AmbientSource? LastAmbient => lastAmbient;

    public IReadOnlyDictionary<string, SoundSource> Sources
    {
        get
        {
            Build();
            return _sourcesDict;
        }
    }

    public IReadOnlyDictionary<string, AmbientSource> Ambients
    {
        get
        {
            Build();
            return _ambientDict;
        }
    }

    /// <summary>The one seam of the ad side: a full-screen ad is about to show.</summary>
    public static void MuteForAd()
    {
        if (Instance is not { } c) return;
        c.mutedForAd = true;
        c.Muted = true;
    }

    /// <summary>The ad closed or failed to show: the player's own choice comes back.</summary>
    public static void RestoreAfterAd()
    {
        if (Instance is not { } c || !c.mutedForAd) return;
        c.mutedForAd = false;
        c.Muted = false;
    }

    public bool IsMutedForAd => mutedForAd;

    public SoundSource? GetSource(string name)
    {
        Build();
        return name is not null && _sourcesDict.TryGetValue(name, out var s) ? s : null;
    }

    public void Play(string name, float fadeDuration = 0f, float volume = 1f, Vector3 position = default) =>
        GetSource(name)?.Play(fadeDuration, volume, position);

    public void Stop(string name, float fadeDuration = 0f) => GetSource(name)?.Stop(fadeDuration);

    // Looked up like Play: the names the game uses carry capitals ("ChunkCompleted"), the keys are lower-case.
    public void Pause(string name) => GetSource(name)?.Pause();

    public void UnPause(string name) => GetSource(name)?.UnPause();

    public void SetVolume(string name, float volume)
    {
        GetSource(name)?.SetPlayersVolume(volume);
    }

    /// <summary>Plays one of the group's names, drawn among all entries but the last (the only one when there is one).</summary>
    public void PlayRandom(string groupName, float fadeDuration = 0f, float volume = 1f, Vector3 position = default)
    {
        RandomSounds? group = null;
        foreach (var g in randomSounds)
        {
            if (g.name == groupName)
            {
                group = g;
                break;
            }
        }
        if (group is null || group.names.Count == 0) return;
        int index = group.names.Count == 1 ? 0 : Random.Next(0, group.names.Count - 1);
        Play(group.names[index], fadeDuration, volume, position);
    }

    /// <summary>Fades every running sound out and stops it; their follow-ups play as they end.</summary>
    public void FadeOutAllSources(float fadeDuration)
    {
        Build();
        foreach (var s in _sourcesDict.Values) s.Stop(fadeDuration);
    }

    /// <summary>Switches the one ambient track: the old one fades out while the new one fades in.</summary>
    public void PlayAmbient(string name, float fadeDuration = 0f)
    {
        Build();
        if (name is null || !_ambientDict.TryGetValue(name, out var ambient))
        {
            if (reportedAmbients.Add(name ?? ""))
                EngineLog.Warning($"SoundsController: '{name}' is not an ambient source; nothing plays");
            return;
        }
        if (ReferenceEquals(ambient, lastAmbient)) return;
        lastAmbient?.Stop(fadeDuration);
        ambient.Play(fadeDuration);
        lastAmbient = ambient;
    }

    /// <summary>Stops the ambient track playing, if any.</summary>
    public void StopAmbient(float fadeDuration = 0f)
    {
        lastAmbient?.Stop(fadeDuration);
        lastAmbient = null;
    }

    /// <summary>
    /// Makes the clips ahead of their first play, one a frame, so the first cannon shot does not wait for its sound
    /// to be generated. Batch runs skip this: a sound they never play is never made.
    /// </summary>
    public void PreloadOverFrames()
    {
        Build();
        preloads.Clear();
        foreach (var s in _sourcesDict.Values) preloads.Add(() => _ = s.Clip);
        foreach (var a in _ambientDict.Values) preloads.Add(() => _ = a.Clip);
        var layers = new List<StateAmbientSource>();
        GameObject.GetComponentsInChildren(layers, includeInactive: true);
        foreach (var l in layers)
            foreach (var setup in l.setups)
                if (!string.IsNullOrEmpty(setup.clip))
                    preloads.Add(() => Engine.Resources.Load<AudioClip>(setup.clip));
        preloadIndex = 0;
    }

    /// <summary>Clips still to be made by <see cref="PreloadOverFrames"/>.</summary>
    public int PreloadsLeft => preloadIndex < 0 ? 0 : preloads.Count - preloadIndex;

    protected override void Update()
    {
        if (preloadIndex < 0) return;
        if (preloadIndex < preloads.Count)
        {
            preloads[preloadIndex++]();
            return;
        }
        preloads.Clear();
        preloadIndex = -1;
    }

    public void SetAmbientState(AmbientSoundState state)
    {
        currentAmbientSoundState = state;
        Listeners.Raise(OnAmbientStateChanged, state, nameof(OnAmbientStateChanged), ReportListener);
    }

    protected override void Awake()
    {
        base.Awake();
        // A second controller destroys itself in the base call.
        if (!ReferenceEquals(Registry.Get<SoundsController>(), this)) return;
        Register();
    }

    protected override void OnDestroy()
    {
        Registry.Remove<ISoundPlayer>(this);
        base.OnDestroy();
    }

    private void Register()
    {
        if (Registry.Get<ISoundPlayer>() is null || Registry.Get<ISoundPlayer>() is SoundsController { IsDestroyed: true })
            Registry.Set<ISoundPlayer>(this);
        if (Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
        GameObject.DontDestroyOnLoad();
        Build();
        Muted = mutedForAd;
    }

    private AudioListener Listener => Engine.Audio.Listener;

    // Built on first use from the sounds authored below the controller, inactive ones included.
    private void Build()
    {
        if (built) return;
        built = true;
        var sources = new List<SoundSource>();
        GameObject.GetComponentsInChildren(sources, includeInactive: true);
        foreach (var s in sources)
        {
            var key = s.Name.ToLowerInvariant();
            if (!_sourcesDict.TryAdd(key, s))
            {
                EngineLog.Warning($"SoundsController: a second sound named '{s.Name}' is ignored");
                continue;
            }
            s.SetOwner(this);
        }
        var ambients = new List<AmbientSource>();
        GameObject.GetComponentsInChildren(ambients, includeInactive: true);
        foreach (var a in ambients)
            if (!_ambientDict.TryAdd(a.Name, a))
                EngineLog.Warning($"SoundsController: a second ambient source named '{a.Name}' is ignored");
    }

    private static void ReportListener(string notification, Exception e) =>
        EngineLog.Error($"SoundsController: a {notification} listener failed: {e}");
}
