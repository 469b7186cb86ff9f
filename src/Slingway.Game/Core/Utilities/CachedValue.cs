namespace Slingway.Game.Core.Utilities;

/// <summary>A value computed by its getter on first read and kept until refreshed.</summary>
public sealed class CachedValue<T>
{
    private readonly Func<T> _getter;
    private bool isCached;
    private T value = default!;

    public CachedValue(Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        _getter = getter;
    }

    public bool IsCached => isCached;

    public T Value
    {
        get
        {
            if (!isCached)
            {
                value = _getter();
                isCached = true;
            }
            return value;
        }
    }

    /// <summary>Ensures the value is cached; with <paramref name="forceRefresh"/> the getter is called again.</summary>
    public T Refresh(bool forceRefresh)
    {
        if (forceRefresh)
            isCached = false;
        return Value;
    }

    public static implicit operator T(CachedValue<T> cached) => cached.Value;
}
