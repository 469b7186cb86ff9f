namespace Slingway.Framework.Utility;

/// <summary>A value with change notifications; every write notifies, also when the value is the same.</summary>
public class SmartProperty<T> : ISmartProperty
{
    private T storedValue;

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    public T Value
    {
        get => storedValue;
        set
        {
            T old = storedValue;
            storedValue = value;
            ValueChanged?.Invoke(value);
            ValueChangedFrom?.Invoke(old, value);
            Changed?.Invoke(this);
        }
    }

    public object? BoxedValue => storedValue;

    public Type ValueType => typeof(T);

    public event Action<T>? ValueChanged;

    public event Action<T, T>? ValueChangedFrom;

    public event Action<ISmartProperty>? Changed;

    /// <summary>Stores a value without notifying (used while loading).</summary>
    public void SetSilently(T value) => storedValue = value;

    public override string ToString() => storedValue?.ToString() ?? string.Empty;
}
