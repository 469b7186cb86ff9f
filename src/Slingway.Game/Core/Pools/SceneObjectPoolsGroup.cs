using Slingway.Engine;
using Slingway.Engine.Diagnostics;

namespace Slingway.Game.Core.Pools;

/// <summary>One pool per child of a parent; items come from a pool picked at random (seeded).</summary>
public sealed class SceneObjectPoolsGroup<T> where T : SceneObjectPoolItem
{
    private readonly List<SceneObjectPool<T>> pools = new();
    private readonly Random random;

    public SceneObjectPoolsGroup(Transform poolsParent, int seed)
    {
        ArgumentNullException.ThrowIfNull(poolsParent);
        random = new Random(seed);
        for (var i = 0; i < poolsParent.ChildCount; i++)
        {
            var pool = new SceneObjectPool<T>();
            pool.Init(poolsParent.GetChild(i));
            pools.Add(pool);
        }
    }

    public int PoolsCount => pools.Count;

    public IReadOnlyList<SceneObjectPool<T>> Pools => pools;

    /// <summary>A pool chosen uniformly at random; null (logged) when the parent had no children.</summary>
    public SceneObjectPool<T>? GetPool()
    {
        if (pools.Count == 0)
        {
            EngineLog.Warning($"SceneObjectPoolsGroup<{typeof(T).Name}>: there are no pools to pick from.");
            return null;
        }
        return pools[random.Next(pools.Count)];
    }

    public T? GetItem() => GetPool()?.GetItem();
}
