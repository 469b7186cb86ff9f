using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;

namespace Slingway.Engine.Scenes;

/// <summary>
/// Loads scenes by name. A scene is either registered in code (<see cref="Register(string, Action{Scene})"/>) or a
/// data file "Scenes/&lt;name&gt;" under the content folder. Loads asked for during a frame take effect at the
/// end of that frame (after Update and LateUpdate); outside a frame they take effect at once.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<(string Name, LoadSceneMode Mode)> pendingLoads = new();
    private readonly List<SceneLoadOperation> pendingAsync = new();
    private readonly Dictionary<string, SceneData> sceneFiles = new(StringComparer.Ordinal);
    private int nextHandle;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        PersistentScene = new Scene(engine, "DontDestroyOnLoad", ++nextHandle, persistent: true);
        ActiveScene = new Scene(engine, "Untitled", ++nextHandle);
        loaded.Add(ActiveScene);
    }

    /// <summary>Where new objects go.</summary>
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>After a scene is built and live.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene built in code. <paramref name="preload"/>, if given, yields progress 0..1 over
    /// frames before the build when loaded asynchronously.</summary>
    public void Register(string name, Action<Scene> build, Func<IEnumerable<float>>? preload = null) =>
        definitions[name] = new SceneDefinition(name, build, preload);

    public bool Exists(string name) =>
        definitions.ContainsKey(name) || engine.Resources.FindFile("Scenes/" + name, ".json") is not null;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Loads a scene; false (and a log line) when no scene has that name.</summary>
    public bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Exists(name))
        {
            EngineLog.Error($"Scene '{name}' does not exist");
            return false;
        }
        if (engine.InFrame) pendingLoads.Add((name, mode));
        else Activate(name, mode, out _);
        return true;
    }

    /// <summary>Loads over several frames; the build happens at a frame end once loading is through and activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!Exists(name))
        {
            op.Failed = true;
            op.Error = $"Scene '{name}' does not exist";
            EngineLog.Error(op.Error);
            op.Complete();
            return op;
        }
        op.Steps = PreloadSteps(name).GetEnumerator();
        pendingAsync.Add(op);
        return op;
    }

    public void UnloadScene(Scene scene)
    {
        if (scene.IsPersistent || !scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToArray()) engine.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = loaded.Count > 0 ? loaded[^1] : NewScene("Untitled");
        SceneUnloaded?.Invoke(scene);
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) throw new ArgumentException("only a loaded, non-persistent scene can be active");
        ActiveScene = scene;
    }

    internal void MoveToPersistent(GameObject go) => MoveToScene(go, PersistentScene);

    internal void MoveToScene(GameObject root, Scene scene)
    {
        root.Scene.RemoveRoot(root);
        SetScene(root.Transform, scene);
        scene.AddRoot(root);
    }

    private static void SetScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var c in t.Children) SetScene(c, scene);
    }

    /// <summary>Runs at the end of each frame.</summary>
    internal void ProcessPending()
    {
        if (pendingLoads.Count > 0)
        {
            var loads = pendingLoads.ToArray();
            pendingLoads.Clear();
            foreach (var (name, mode) in loads) Activate(name, mode, out _);
        }
        for (int i = 0; i < pendingAsync.Count; i++)
        {
            var op = pendingAsync[i];
            if (Advance(op))
            {
                pendingAsync.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>One step of an async load; true when it finished.</summary>
    private bool Advance(SceneLoadOperation op)
    {
        if (op.Steps is not null)
        {
            bool more;
            try
            {
                more = op.Steps.MoveNext();
                if (more) op.Progress = 0.9f * Mathf.Clamp01(op.Steps.Current);
            }
            catch (Exception e)
            {
                op.Failed = true;
                op.Error = $"Loading scene '{op.SceneName}' failed: {e.Message}";
                EngineLog.Error(op.Error);
                op.Complete();
                return true;
            }
            if (more) return false;
            op.Steps = null;
            op.Progress = 0.9f;
        }
        if (!op.AllowSceneActivation) return false;
        op.Scene = Activate(op.SceneName, op.Mode, out var buildError);
        if (buildError is not null)
        {
            // The scene stays loaded with whatever was built, but the load did not succeed.
            op.Failed = true;
            op.Error = buildError;
        }
        op.Complete();
        return true;
    }

    private IEnumerable<float> PreloadSteps(string name)
    {
        yield return 0f;
        if (definitions.TryGetValue(name, out var def))
        {
            if (def.Preload is not null)
                foreach (var p in def.Preload()) yield return p;
        }
        else
        {
            // Parse the data now so the build frame only instantiates.
            ReadSceneFile(name, out _);
        }
        yield return 1f;
    }

    /// <summary>Builds the scene; <paramref name="buildError"/> says why the build failed part-way, else null.</summary>
    private Scene Activate(string name, LoadSceneMode mode, out string? buildError)
    {
        buildError = null;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadScene(s);
            loaded.Clear();
        }
        var scene = NewScene(name);
        // An empty placeholder scene left over from start-up has no reason to stay.
        var previous = ActiveScene;
        ActiveScene = scene;
        if (previous != scene && previous.Name == "Untitled" && previous.RootCount == 0 && loaded.Contains(previous))
        {
            previous.IsLoaded = false;
            loaded.Remove(previous);
        }
        try
        {
            if (definitions.TryGetValue(name, out var def)) def.Build(scene);
            else if (ReadSceneFile(name, out var problem) is { } data)
            {
                foreach (var t in data.Objects)
                {
                    var go = TemplateInstantiator.Instantiate(engine, t, null, t.Name ?? "GameObject");
                    if (go.Scene != scene) MoveToScene(go, scene);
                }
            }
            else
            {
                scene.LoadProblem = problem;
                EngineLog.Error($"Scene '{name}' cannot be loaded: {problem}");
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Building scene '{name}'", e);
            scene.LoadProblem = new ContentProblem($"scene '{name}'", 0, e.Message);
        }
        buildError = scene.LoadProblem?.ToString();
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>The checked data of "Scenes/&lt;name&gt;", read once; null with the problem when it cannot be built.</summary>
    private SceneData? ReadSceneFile(string name, out ContentProblem? problem)
    {
        problem = null;
        if (sceneFiles.TryGetValue(name, out var data)) return data;
        data = SceneFile.Read(engine.Resources, "Scenes/" + name, out problem);
        if (data is not null) sceneFiles[name] = data;
        return data;
    }

    private Scene NewScene(string name)
    {
        var s = new Scene(engine, name, ++nextHandle);
        loaded.Add(s);
        return s;
    }

    private sealed record SceneDefinition(string Name, Action<Scene> Build, Func<IEnumerable<float>>? Preload);
}
