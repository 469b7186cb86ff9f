/*
 * Load hands the resource read to a worker task, and Update polls that task, so instantiation,
 * callbacks and level registration run in the component's update and not on the worker. The flags
 * allow one attempt at a time. Once an attempt finishes, Load does nothing until Unload resets the
 * state.
 */
using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Resources;
using Slingway.Game.Gameplay;

namespace Slingway.Game.Core.SceneFlow;

/// <summary>
/// Loads an object template in the background and instantiates it under itself; the level elements in it join the
/// level. A missing template reports failure.
/// </summary>
public sealed class TemplateLoader : Component
{
    public string templatePath = "";
    public bool AutoLoad;

    private Task<ObjectTemplate?>? loading;
    private Action<GameObject>? onCompleted;
    private Action? onFail;

    public GameObject? LoadedObject { get; private set; }
    public bool IsLoading { get; private set; }
    /// <summary>
    /// Means the attempt has ended, failure included; after a failure it is true while LoadedObject
    /// stays null.
    /// </summary>
    public bool IsLoaded { get; private set; }
    /// <summary>
    /// A coarse step, not a measurement: 0 when idle, 0.5 for the whole background load, 1 once it
    /// has ended.
    /// </summary>
    public float LoadingProgress => IsLoaded ? 1f : IsLoading ? 0.5f : 0f;

    protected override void Start()
    {
        if (AutoLoad) Load();
    }

    public void Load() => Load(null, null);

    public void Load(Action<GameObject>? OnCompleted, Action? OnFail)
    {
        // A call made during or after a load is dropped together with its callbacks; neither of
        // them will run.
        if (IsLoaded || IsLoading) return;
        if (string.IsNullOrWhiteSpace(templatePath))
        {
            EngineLog.Error($"{Name}: There isn't any object '{templatePath}'");
            OnFail?.Invoke();
            return;
        }
        onCompleted = OnCompleted;
        onFail = OnFail;
        IsLoaded = false;
        var resources = Engine.Resources;
        var path = templatePath;
        loading = Task.Run(() => resources.Load<ObjectTemplate>(path));
        IsLoading = true;
    }

    protected override void Update()
    {
        if (loading is null || !loading.IsCompleted) return;
        // Reading Result on a faulted task would throw here, so a load that threw is turned into
        // null and takes the failure path below.
        var template = loading.IsCompletedSuccessfully ? loading.Result : null;
        loading = null;
        IsLoading = false;
        IsLoaded = true;
        if (template is null)
        {
            // Reported rather than passed off as a load of nothing.
            EngineLog.Error($"{Name}: template '{templatePath}' is missing or malformed");
            onFail?.Invoke();
            return;
        }
        if (template.Source.Length == 0) template.Source = templatePath;
        LoadedObject = Engine.Instantiate(template, Transform);
        // The callback runs before the object joins the level.
        onCompleted?.Invoke(LoadedObject);
        LevelBase.Instance?.AddElement(LoadedObject);
    }

    public void Unload()
    {
        // The worker is not cancelled; dropping the reference means Update never picks up its
        // result.
        loading = null;
        IsLoading = false;
        IsLoaded = false;
        onCompleted = null;
        onFail = null;
        if (LoadedObject is not null)
        {
            LevelBase.Instance?.RemoveElement(LoadedObject);
            LoadedObject.Destroy();
            LoadedObject = null;
        }
    }

    protected override void OnDestroy()
    {
        if (LoadedObject is not null) LevelBase.Instance?.RemoveElement(LoadedObject);
    }
}
