using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Scenes;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Core.SceneFlow;

/// <summary>
/// Generic scene loading for scene buttons: loads, waits a frame, then reports the scene's root objects, or failure
/// when the scene has none (or does not exist).
/// </summary>
public sealed class SceneLoader : Component
{
    public const string ObjectName = "SceneLoader";

    private Action<List<GameObject>>? onSuccess;
    private Action? onFail;
    private SceneLoadOperation? operation;
    private bool lastLoadFailed;

    /// <summary>The last requested scene name; cleared when a load fails.</summary>
    public string? LoadedScene { get; private set; }

    /// <summary>The loader in the scenes, or a new persistent one.</summary>
    public static SceneLoader Instance
    {
        get
        {
            var existing = Registry.Get<SceneLoader>();
            if (existing is { IsDestroyed: false }) return existing;
            var engine = EngineAccess.Require();
            var found = engine.FindObjectOfType<SceneLoader>();
            if (found is null)
            {
                var go = engine.CreateObject(ObjectName);
                go.DontDestroyOnLoad();
                found = go.AddComponent<SceneLoader>();
            }
            Registry.Set(found);
            return found;
        }
    }

    public void LoadScene(string name, Action<List<GameObject>>? onSucces, Action? onFail, bool additive = false)
    {
        Remember(name, onSucces, onFail);
        lastLoadFailed = !Engine.Scenes.LoadScene(name, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        StartRoutine(Check());
    }

    public void LoadSceneAsync(string name, Action<List<GameObject>>? onSucces, Action? onFail, bool additive = false)
    {
        Remember(name, onSucces, onFail);
        operation = Engine.Scenes.LoadSceneAsync(name, additive ? LoadSceneMode.Additive : LoadSceneMode.Single);
    }

    protected override void Update()
    {
        if (operation is null || !operation.IsDone) return;
        // A build that threw part-way leaves roots behind; it is still a failure.
        lastLoadFailed = operation.Failed;
        operation = null;
        StartRoutine(Check());
    }

    private void Remember(string name, Action<List<GameObject>>? success, Action? fail)
    {
        LoadedScene = name;
        onSuccess = success;
        onFail = fail;
    }

    private IEnumerator Check()
    {
        yield return null;
        var roots = new List<GameObject>();
        if (LoadedScene is not null) Engine.Scenes.GetSceneByName(LoadedScene)?.GetRootObjects(roots);
        if (roots.Count > 0 && !lastLoadFailed)
        {
            onSuccess?.Invoke(roots);
        }
        else
        {
            LoadedScene = null;
            onFail?.Invoke();
        }
    }
}
