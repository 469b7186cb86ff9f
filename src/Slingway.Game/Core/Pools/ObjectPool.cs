using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Pools;

/// <summary>
/// A pool of plain objects handed out in order. With <c>loopOnEmpty</c>, an empty pool takes back its oldest
/// taken item and hands it out again.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly List<T> _pool = new();
    private readonly List<T> _takenItems = new();
    private bool loopOnEmpty;

    /// <summary>Number of free items.</summary>
    public int Capacity => _pool.Count;

    /// <summary>The free items, next to be handed out first.</summary>
    public IReadOnlyList<T> PoolItems => _pool;

    /// <summary>The items handed out, oldest first.</summary>
    public IReadOnlyList<T> TakenItems => _takenItems;

    public bool LoopOnEmpty => loopOnEmpty;

    /// <summary>Fills the free list; a missing item is skipped.</summary>
    public void InitPool(IEnumerable<T?> items, bool loopOnEmpty)
    {
        ArgumentNullException.ThrowIfNull(items);
        this.loopOnEmpty = loopOnEmpty;
        foreach (var item in items)
            if (item is not null && !_pool.Contains(item))
                _pool.Add(item);
    }

    /// <summary>The next free item, or null (with a warning) when none is free and the pool does not loop.</summary>
    public T? Pop()
    {
        if (TryPop(out var item))
            return item;
        EngineLog.Warning($"ObjectPool<{typeof(T).Name}>: no free item to hand out.");
        return null;
    }

    public bool TryPop(out T item)
    {
        if (loopOnEmpty && _pool.Count == 0 && _takenItems.Count > 0)
            Push(_takenItems[0]);
        if (_pool.Count == 0)
        {
            item = null!;
            return false;
        }
        item = _pool[0];
        _pool.RemoveAt(0);
        _takenItems.Add(item);
        return true;
    }

    /// <summary>Takes an item back; an item already free stays there once.</summary>
    public void Push(T obj)
    {
        if (obj is null)
            return;
        _takenItems.Remove(obj);
        if (!_pool.Contains(obj))
            _pool.Add(obj);
    }

    /// <summary>Takes every handed-out item back, oldest first.</summary>
    public void Clear()
    {
        while (_takenItems.Count > 0)
            Push(_takenItems[0]);
    }
}
