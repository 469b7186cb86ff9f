namespace Slingway.Framework.Modules;

/// <summary>
/// A framework service started and stopped by <see cref="Core"/>. A service reads its configuration node from
/// <see cref="Core.Configuration"/> in <see cref="Initialize"/> and reports the outcome through the callback,
/// at once or later (from any thread; the start-up continues on the main thread).
/// </summary>
public interface ICoreService
{
    /// <summary>Types (usually interfaces) of services that must be initialized before this one.</summary>
    IReadOnlyList<Type> RequiredServices => [];

    /// <summary>Whether a failure of this service fails the whole start-up.</summary>
    bool FailsCoreInitialization => true;

    void Initialize(Action<bool> done);

    void Deinitialize(Action done);
}
