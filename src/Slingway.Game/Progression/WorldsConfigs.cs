using System.Text.Json;
using System.Text.Json.Serialization;
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Progression;

/// <summary>The authored row of worlds at "Configs/Worlds/WorldsConfigs", in progression order, and the current one.</summary>
public sealed class WorldsConfigs
{
    public const string ResourcePath = "Configs/Worlds/WorldsConfigs";
    public const string CurrentWorldIndexKey = "CurrentWorldIndex";

    private UserDataInt currentWorldIndex = new(CurrentWorldIndexKey, 0);
    private bool inited;

    [JsonPropertyName("worlds")]
    [JsonConverter(typeof(WorldListConverter))]
    public List<WorldConfig> WorldList { get; set; } = new();

    [JsonIgnore] public IReadOnlyList<WorldConfig> Worlds => WorldList;

    public event Action<WorldConfig>? WorldChanged;

    /// <summary>Loaded and initialised on first access.</summary>
    public static WorldsConfigs Instance => Registry.GetOrCreate(Create);

    /// <summary>The index as stored; it may point past the list or at a placeholder when content changed.</summary>
    [JsonIgnore] public int StoredWorldIndex => currentWorldIndex.Value;

    /// <summary>
    /// The index of the current world: the stored one when it names a world with a level, else the nearest such
    /// world below it (the first playable one when there is none below). The stored value is left as it is until the
    /// player picks a world, so content that grows back finds it again; the substitution is logged once.
    /// </summary>
    [JsonIgnore]
    public int CurrentWorldIndex
    {
        get
        {
            int stored = currentWorldIndex.Value;
            int resolved = Resolve(stored);
            if (resolved != stored && Once.First($"WorldsConfigs.CurrentWorldIndex {stored}"))
                EngineLog.Warning($"{ResourcePath}: the stored {CurrentWorldIndexKey} {stored} names no playable world of {WorldList.Count}; world {resolved} is current until one is picked");
            return resolved;
        }
    }

    /// <summary>The world at <see cref="CurrentWorldIndex"/>: always one with a level when the content has one.</summary>
    [JsonIgnore] public WorldConfig CurrentWorld => WorldList[CurrentWorldIndex];

    private int Resolve(int stored)
    {
        int last = WorldList.Count - 1;
        int start = Math.Clamp(stored, 0, last);
        for (int i = start; i >= 0; i--)
            if (WorldList[i].LevelsConfig is not null) return i;
        for (int i = start + 1; i <= last; i++)
            if (WorldList[i].LevelsConfig is not null) return i;
        return start;
    }

    [JsonIgnore] public LevelConfig? CurrentLevel => CurrentWorld.LevelsConfig?.Config;

    public void SetWorld(WorldConfig world) => SetWorld(WorldList.IndexOf(world));

    /// <summary>Stores the index and raises <see cref="WorldChanged"/>, also for the current index; ignores indices outside
    /// the list and worlds without a level (a placeholder is never current: nothing may bind to its data).</summary>
    public void SetWorld(int index)
    {
        if (index < 0 || index >= WorldList.Count || WorldList[index].LevelsConfig is null) return;
        currentWorldIndex.Value = index;
        WorldChanged?.Invoke(WorldList[index]);
    }

    public void Init()
    {
        if (inited) return;
        inited = true;
        currentWorldIndex = new UserDataInt(CurrentWorldIndexKey, 0);
        for (int i = 0; i < WorldList.Count; i++)
        {
            var w = WorldList[i];
            w.Index = i;
            var next = i + 1 < WorldList.Count && WorldList[i + 1] is not EmptyWorldConfig ? WorldList[i + 1] : null;
            w.Init(next);
        }
    }

    private static WorldsConfigs Create()
    {
        var engine = EngineAccess.Require();
        var config = engine.Resources.Load<WorldsConfigs>(ResourcePath);
        if (config is null || config.WorldList.Count == 0)
            throw new InvalidOperationException($"{ResourcePath} is missing or lists no world; the game cannot start without it");
        config.Init();
        return config;
    }

    /// <summary>Reads each world entry; one with "empty": true is a placeholder card.</summary>
    private sealed class WorldListConverter : JsonConverter<List<WorldConfig>>
    {
        public override List<WorldConfig> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var list = new List<WorldConfig>();
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("\"worlds\" is a list");
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                bool empty = e.TryGetProperty("empty", out var flag) && flag.ValueKind == JsonValueKind.True;
                var w = empty ? e.Deserialize<EmptyWorldConfig>(ContentJson.Options) : e.Deserialize<WorldConfig>(ContentJson.Options);
                if (w is null) EngineLog.Warning("WorldsConfigs: a null world entry is skipped");
                else list.Add(w);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<WorldConfig> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.ToArray(), options);
    }
}
