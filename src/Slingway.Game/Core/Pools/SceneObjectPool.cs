using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Core.Pools;

/// <summary>
/// Reuses scene objects: free items wait inactive under the base transform; when none is free a copy of the first
/// registered item (the template) is made.
/// </summary>
public sealed class SceneObjectPool<T> where T : SceneObjectPoolItem
{
    private readonly List<T> poolItems = new();
    private readonly List<T> releasedItems = new();
    private readonly List<T> all = new();
    private readonly Action<SceneObjectPoolItem> returnHandler;
    private Transform? baseTransform;
    private Action<T>? onReturnToPool;

    public SceneObjectPool() => returnHandler = item => AddItem((T)item);

    public bool IsInited => baseTransform is not null;

    /// <summary>The item copies are made from: the first one registered.</summary>
    public T? Origin { get; private set; }

    public int FreeItems => poolItems.Count;

    public IReadOnlyList<T> ReleasedItems => releasedItems;

    /// <summary>Free items, then those in use.</summary>
    public IReadOnlyList<T> AllItems
    {
        get
        {
            all.Clear();
            all.AddRange(poolItems);
            all.AddRange(releasedItems);
            return all;
        }
    }

    public Transform? BaseTransform => baseTransform;

    /// <summary>Registers every item beneath <paramref name="transform"/>, inactive ones included.</summary>
    public void Init(Transform transform, Action<T>? onReturnToPool = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        baseTransform = transform;
        this.onReturnToPool = onReturnToPool;

        var found = new List<T>();
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var item in found)
        {
            Origin ??= item;
            Register(item);
            if (!poolItems.Contains(item))
                poolItems.Add(item);
        }
    }

    /// <summary>A free item, activated and enabled; null (logged) when the pool has neither items nor a template.</summary>
    public T? GetItem()
    {
        if (baseTransform is null)
        {
            EngineLog.Error($"SceneObjectPool<{typeof(T).Name}>: GetItem before Init.");
            return null;
        }
        // A free item can be destroyed behind the pool's back (with its scene or by a caller); never hand it out.
        poolItems.RemoveAll(static item => item.IsDestroyed);
        if (poolItems.Count == 0)
        {
            var created = CreateFromOrigin();
            if (created is null)
                return null;
            poolItems.Add(created);
        }

        var item = poolItems[^1];
        poolItems.RemoveAt(poolItems.Count - 1);
        item.GameObject.SetActive(true);
        item.Enabled = true;
        releasedItems.Add(item);
        item.OnGetFromPool();
        return item;
    }

    /// <summary>Takes an item back; an item already free is left as it is.</summary>
    public void AddItem(T item)
    {
        if (item is null)
            return;
        releasedItems.Remove(item);
        if (poolItems.Contains(item) || item.IsDestroyed)
            return;
        item.Enabled = false;
        item.GameObject.SetActive(false);
        if (baseTransform is not null)
            item.Transform.SetParent(baseTransform, worldPositionStays: true);
        poolItems.Add(item);
        onReturnToPool?.Invoke(item);
    }

    /// <summary>Returns every item in use through its own <see cref="SceneObjectPoolItem.ReturnObjectToPool()"/>.</summary>
    public void Clear()
    {
        for (var i = releasedItems.Count - 1; i >= 0; i--)
            if (i < releasedItems.Count)
                releasedItems[i].ReturnObjectToPool();
    }

    public void Clear(bool resetTransform)
    {
        for (var i = releasedItems.Count - 1; i >= 0; i--)
            if (i < releasedItems.Count)
                releasedItems[i].ReturnObjectToPool(resetTransform);
    }

    private void Register(T item) => item.Init(returnHandler);

    private T? CreateFromOrigin()
    {
        if (Origin is null || Origin.IsDestroyed)
        {
            EngineLog.Error($"SceneObjectPool<{typeof(T).Name}>: no free item and no template to copy under '{baseTransform!.GameObject.Name}'.");
            return null;
        }
        var copy = Origin.Engine.Instantiate(Origin.GameObject, baseTransform);
        copy.Name = Origin.GameObject.Name;
        var item = copy.GetComponentInChildren<T>(includeInactive: true);
        if (item is null)
        {
            EngineLog.Error($"SceneObjectPool<{typeof(T).Name}>: the copy of '{copy.Name}' lost its item component.");
            copy.Destroy();
            return null;
        }
        Register(item);
        item.Enabled = false;
        copy.SetActive(false);
        // Both lists can come to hold every item: grown now, with the copy, rather than later in play.
        int total = poolItems.Count + releasedItems.Count + 1;
        poolItems.EnsureCapacity(total);
        releasedItems.EnsureCapacity(total);
        return item;
    }
}
