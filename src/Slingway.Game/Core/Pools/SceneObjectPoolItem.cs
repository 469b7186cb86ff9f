using System.Numerics;
using Slingway.Engine;

namespace Slingway.Game.Core.Pools;

/// <summary>A scene object that a <see cref="SceneObjectPool{T}"/> hands out and takes back.</summary>
public class SceneObjectPoolItem : Component
{
    /// <summary>The parent the item had when its pool registered it.</summary>
    public Transform? defaultParent;

    private Action<SceneObjectPoolItem>? returnToPool;

    /// <summary>Raised with the item when it goes back to its pool.</summary>
    public event Action<SceneObjectPoolItem>? OnReturningToPool;

    /// <summary>Registers the item with the handler of the pool that owns it.</summary>
    public virtual void Init(Action<SceneObjectPoolItem> onReturned)
    {
        defaultParent = Transform.Parent;
        returnToPool = onReturned;
    }

    /// <summary>Goes back to the pool and back under its default parent at the world origin.</summary>
    public virtual void ReturnObjectToPool() => ReturnObjectToPool(resetTransform: true);

    /// <summary>Goes back to the pool; with <paramref name="resetTransform"/> also back under its default parent at the origin.</summary>
    public virtual void ReturnObjectToPool(bool resetTransform)
    {
        OnReturningToPool?.Invoke(this);
        returnToPool?.Invoke(this);
        if (!resetTransform || IsDestroyed)
            return;
        Transform.SetParent(defaultParent, worldPositionStays: true);
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Called when the pool hands the item out, after it was activated.</summary>
    public virtual void OnGetFromPool()
    {
    }
}
