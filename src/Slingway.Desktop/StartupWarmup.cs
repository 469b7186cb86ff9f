using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Audio;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Engine.UI;
using Slingway.Framework.Localization;
using Slingway.Framework.Utility;
using Slingway.Game.Gameplay;
using Slingway.Game.Progression;

namespace Slingway.Desktop;

/// <summary>
/// Work the first frame waits for that needs neither the window nor the game's state, done on a worker thread
/// while the window opens: the native text and database libraries are loaded, and the JSON readers that content
/// files and the framework's configuration are read with are built (their type metadata and converters are made
/// once per process, and compiling their code is most of what start-up spends in the JIT). It reads no file and
/// creates no game object; anything it cannot prepare is left for the real use to report.
/// </summary>
internal static class StartupWarmup
{
    // Content files read whole by the serializer; what they hold is found from their members.
    private static readonly Type[] AssetRoots =
    [
        typeof(SceneData), typeof(ObjectTemplate), typeof(WorldsConfigs), typeof(WorldConfig), typeof(EmptyWorldConfig), typeof(LevelsConfig), typeof(UpgradablesConfig),
        typeof(LayerConfig), typeof(AnimatorController), typeof(MaterialDefinition), typeof(SoundRecipe), typeof(SpriteAssetFile),
    ];

    public static void Start() =>
        new Thread(Run) { IsBackground = true, Name = "Start-up warm-up" }.Start();

    private static void Run()
    {
        Try(NativeText.Preload);
        Try(() => RuntimeHelpers.RunClassConstructor(typeof(SqliteConnection).TypeHandle));

        var ours = new HashSet<Assembly> { typeof(Component).Assembly, typeof(ConfigNode).Assembly, typeof(WorldsConfigs).Assembly };
        var configs = new List<Type>();
        var content = new Walk(ours);
        foreach (var type in ours.SelectMany(SafeTypes))
        {
            if (type.IsAbstract || type.ContainsGenericParameters) continue;
            if (typeof(ConfigNode).IsAssignableFrom(type)) configs.Add(type);
            else if (typeof(Component).IsAssignableFrom(type)) content.AddMembersOf(type);
        }
        foreach (var root in AssetRoots) content.Add(root);
        foreach (var type in configs) Describe(ConfigNodeJson.Options, type);
        foreach (var type in content.Found) Describe(ContentJson.Options, type);
    }

    /// <summary>The types a content file can hold: members that can be set, their elements, and what those hold.</summary>
    private sealed class Walk(HashSet<Assembly> ours)
    {
        private readonly HashSet<Type> seen = new();
        public List<Type> Found { get; } = new();

        public void Add(Type type)
        {
            if (type.IsPointer || type.IsByRef || type.IsInterface || type.ContainsGenericParameters
                || typeof(Delegate).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)
                || type == typeof(GameObject) || !seen.Add(type)) return;
            Found.Add(type);
            if (Nullable.GetUnderlyingType(type) is { } underlying) Add(underlying);
            if (type.IsArray) Add(type.GetElementType()!);
            else if (type.IsGenericType) foreach (var argument in type.GetGenericArguments()) Add(argument);
            else if (ours.Contains(type.Assembly) && !type.IsEnum) AddMembersOf(type);
        }

        public void AddMembersOf(Type type)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            foreach (var field in type.GetFields(flags))
                if (!field.IsInitOnly) Add(field.FieldType);
            foreach (var property in type.GetProperties(flags))
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0) Add(property.PropertyType);
        }
    }

    private static void Describe(JsonSerializerOptions options, Type type) => Try(() => options.GetTypeInfo(type));

    private static void Try(Action warm)
    {
        try
        {
            warm();
        }
        catch (Exception)
        {
            // Whatever fails here fails again where it is really used, and is reported there; a warm-up must never
            // end the process.
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
