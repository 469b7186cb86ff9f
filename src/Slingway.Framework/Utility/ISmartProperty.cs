namespace Slingway.Framework.Utility;

/// <summary>The non-generic view of a <see cref="SmartProperty{T}"/>.</summary>
public interface ISmartProperty
{
    object? BoxedValue { get; }

    Type ValueType { get; }

    /// <summary>Raised after every write, carrying the property.</summary>
    event Action<ISmartProperty>? Changed;
}
