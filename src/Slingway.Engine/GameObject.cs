/*
 * Keeps a scene object's components, its place in the transform tree and whether it is active, and
 * passes physics contacts on to its components. The tree itself lives in Transform, so searches
 * through children or parents and scene changes all walk Transform links. Whether an object is
 * active in the tree is cached: SetActive stores the object's own flag, then the cached flags
 * below it are recomputed before the engine is told about each object that changed. Contacts go
 * through Snapshot, a copy of the component list renewed by version number, so callbacks can
 * change the real list during delivery.
 */
using Slingway.Engine.Physics;
using Slingway.Engine.Scenes;

namespace Slingway.Engine;

/// <summary>
/// A named thing in a scene: a <see cref="Transform"/> and a list of components. Made through
/// <see cref="GameEngine.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its ancestors' flags. It starts false,
    /// so an object counts as inactive until MarkInitiallyActive or an activity update sets it.
    /// </summary>
    private bool activeInHierarchy;
    private int layer;

    internal GameObject(GameEngine engine, string name, Scene scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
    }

    public GameEngine Engine { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Unique within its engine, in creation order.</summary>
    public int Id { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    internal int RootIndex => Transform.Parent is null ? Scene.IndexOfRoot(this) : -1;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Under an inactive parent only activeSelf changes: the old and new hierarchy states are
        // both false, so no callback runs until the parent becomes active.
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already made component (e.g. one built from data).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Attach comes before the list is touched, so if it throws, the component is not listed.
        // The engine is told last, when GetComponent can already find the component.
        component.Attach(this);
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components can still be in the list, so lookups skip them. The first match in
        // the order of adding wins.
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended and the list is not cleared, which lets GetComponentsInChildren
        // gather a whole subtree into one list.
        foreach (var c in components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's component, else the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, its own components included,
        // since nothing below it can be active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // Detaches first, so the object is a root by the time it is moved to the persistent scene.
        if (Transform.Parent is not null) Transform.SetParent(null);
        Engine.Scenes.MoveToPersistent(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void Destroy() => Engine.Destroy(this);

    internal List<Component> Components => components;

    internal void OnParentChanged()
    {
        // Read after the parent has changed. With no parent this is null, so a detached object
        // stays in its current scene.
        var parentScene = Transform.Parent?.GameObject.Scene;
        if (parentScene is not null && parentScene != Scene)
        {
            // Leave the old scene's roots first: unloading that scene would otherwise destroy this object.
            Scene.RemoveRoot(this);
            // Must follow RemoveRoot, because it overwrites Scene, the only reference used here to
            // reach the old scene.
            SetSceneRecursive(parentScene);
        }
        Scene.OnRootChanged(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Recomputes activity down the tree, then runs the enable/disable callbacks of what changed, parents first.
    /// Flags are all updated before any callback, so a parent's Awake already sees its children active.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActiveInHierarchy)
    {
        // A missing parent counts as active, so a root depends only on its own flag and on not
        // being destroyed.
        bool now = activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == wasActiveInHierarchy && now == activeInHierarchy) return;
        // Callbacks may change activity again and re-enter this method, so each call rents its own
        // list; the finally block returns it even when a callback throws.
        var changed = Engine.RentObjectList();
        try
        {
            CollectActivityChanges(changed);
            foreach (var go in changed)
            {
                // The flag is read when the object's turn comes, so if an earlier callback
                // switched it, the newer state decides which call is made.
                if (go.activeInHierarchy) Engine.OnObjectActivated(go);
                else Engine.OnObjectDeactivated(go);
            }
        }
        finally
        {
            Engine.ReturnObjectList(changed);
        }
    }

    private void CollectActivityChanges(List<GameObject> changed)
    {
        bool now = activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return; // nothing below changes either
        activeInHierarchy = now;
        changed.Add(this);
        // The parent's flag is already updated here, so children read the new value. If a parent
        // is switched off, a child with activeSelf false was inactive already, and its branch is
        // skipped.
        foreach (var child in Transform.Children) child.GameObject.CollectActivityChanges(changed);
    }

    /// <summary>
    /// Sets the flag without running callbacks. It reads the parent's cached flag, so parents must
    /// be marked before their children.
    /// </summary>
    internal void MarkInitiallyActive() => activeInHierarchy = activeSelf && (Transform.Parent?.GameObject.activeInHierarchy ?? true);

    // Contacts from the physics system, to every enabled component of this object.
    internal void SendTriggerEnter(Collider other) { foreach (var c in Snapshot()) if (c.IsActiveAndEnabled) Engine.Invoke(c, static (x, o) => x.CallTriggerEnter((Collider)o!), other); }
    /// <summary>
    /// IsActiveAndEnabled is checked just before each call, so a component disabled by an earlier
    /// one's callback is passed over. The static lambda takes the collider as an argument and so
    /// captures nothing.
    /// </summary>
    internal void SendTriggerStay(Collider other) { foreach (var c in Snapshot()) if (c.IsActiveAndEnabled) Engine.Invoke(c, static (x, o) => x.CallTriggerStay((Collider)o!), other); }
    internal void SendTriggerExit(Collider other) { foreach (var c in Snapshot()) if (c.IsActiveAndEnabled) Engine.Invoke(c, static (x, o) => x.CallTriggerExit((Collider)o!), other); }
    internal void SendCollisionEnter(Collision collision) { foreach (var c in Snapshot()) if (c.IsActiveAndEnabled) Engine.Invoke(c, static (x, o) => x.CallCollisionEnter((Collision)o!), collision); }
    internal void SendCollisionStay(Collision collision) { foreach (var c in Snapshot()) if (c.IsActiveAndEnabled) Engine.Invoke(c, static (x, o) => x.CallCollisionStay((Collision)o!), collision); }
    internal void SendCollisionExit(Collision collision) { foreach (var c in Snapshot()) if (c.IsActiveAndEnabled) Engine.Invoke(c, static (x, o) => x.CallCollisionExit((Collision)o!), collision); }

    private Component[] snapshot = [];
    /// <summary>
    /// Differs from the starting componentsVersion of 0, so the first Snapshot call copies the
    /// list.
    /// </summary>
    private int snapshotVersion = -1;
    private int componentsVersion;

    /// <summary>
    /// Snapshot copies the list again only after this runs, so a change to the components must be
    /// paired with a call or contacts will use the old copy.
    /// </summary>
    internal void BumpComponents() => componentsVersion++;

    /// <summary>The components as of now; callbacks may add or remove components while it is walked.</summary>
    private Component[] Snapshot()
    {
        if (snapshotVersion != componentsVersion)
        {
            // Replaces the array and leaves the old one untouched, so a loop already walking it
            // finishes over the components it started with.
            snapshot = components.ToArray();
            snapshotVersion = componentsVersion;
        }
        return snapshot;
    }

    public override string ToString() => $"GameObject '{Name}'";
}
