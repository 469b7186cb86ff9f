using Slingway.Engine.Resources;

namespace Slingway.Engine.Scenes;

/// <summary>A set of root objects loaded together and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(GameEngine engine, string name, int handle, bool persistent = false)
    {
        Engine = engine;
        Name = name;
        Handle = handle;
        IsPersistent = persistent;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    /// <summary>Unique per load; a scene loaded twice gets two handles.</summary>
    public int Handle { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The scene of objects that survive scene loads.</summary>
    public bool IsPersistent { get; }
    public int RootCount => roots.Count;

    /// <summary>Why the scene could not be built (it is then left empty); null when it was.</summary>
    public ContentProblem? LoadProblem { get; internal set; }

    public void GetRootObjects(List<GameObject> results)
    {
        foreach (var r in roots)
            if (!r.IsDestroyed) results.Add(r);
    }

    public GameObject? FindRoot(string name)
    {
        foreach (var r in roots)
            if (!r.IsDestroyed && r.Name == name) return r;
        return null;
    }

    /// <summary>A new root object in this scene.</summary>
    public GameObject CreateObject(string name = "GameObject")
    {
        var go = Engine.CreateObject(name);
        if (go.Scene != this) Engine.Scenes.MoveToScene(go, this);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal List<GameObject> Roots => roots;

    /// <summary>Keeps the root list in step with parenting: only parentless objects are roots.</summary>
    internal void OnRootChanged(GameObject go)
    {
        if (go.Transform.Parent is null) { if (!go.IsDestroyed) AddRoot(go); }
        else RemoveRoot(go);
    }

    public override string ToString() => $"Scene '{Name}'";
}
