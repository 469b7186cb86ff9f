using System.Globalization;
using Slingway.Engine;

namespace Slingway.Framework.Modules;

/// <summary>
/// The framework's entry point: starts and stops the framework services, holds the configuration store, the
/// service lookup, the type registry for configured class names and the receivers of native callbacks.
/// </summary>
/// <remarks>
/// Two lookups, each for its own kind of thing. <see cref="Registry"/> holds the one instance of each singleton
/// (this facade's host, the game controller, the current engine and the like), reached through their static
/// <c>Instance</c>. This facade's service lookup is the one container of services by contract: the platform adapters
/// the composition root hands over, the framework's own services and whatever stands in for the SDKs.
/// </remarks>
public static class Core
{
    /// <summary>The instance behind the facade, kept in the process registry (a registry reset starts afresh).</summary>
    public static CoreHost Host => Registry.GetOrCreate(static () => new CoreHost());

    public static bool IsInitialized => Host.IsInitialized;

    public static CoreState State => Host.State;

    public static ConfigurationStore Configuration => Host.Configuration;

    public static TypeRegistry Types => Host.Types;

    public static NativeReceivers Receivers => Host.Receivers;

    /// <summary>The active language's culture, or the current culture while no localization service is present.</summary>
    public static CultureInfo Locale => Host.GetService<ILocaleProvider>()?.Locale ?? CultureInfo.CurrentCulture;

    /// <summary>The framework data service, or null when none is registered.</summary>
    public static IDataService? Data => Host.GetService<IDataService>();

    public static event Action? WillInitialize
    {
        add => Host.WillInitialize += value;
        remove => Host.WillInitialize -= value;
    }

    public static event Action? InitializationSucceeded
    {
        add => Host.InitializationSucceeded += value;
        remove => Host.InitializationSucceeded -= value;
    }

    public static event Action? InitializationFailed
    {
        add => Host.InitializationFailed += value;
        remove => Host.InitializationFailed -= value;
    }

    /// <summary>Registers a service before start-up (see <see cref="CoreHost.AddService"/>).</summary>
    public static void AddService(object service) => Host.AddService(service);

    /// <summary>Makes <paramref name="service"/> the one <typeparamref name="T"/> (see <see cref="CoreHost.SetService{T}"/>).</summary>
    public static void SetService<T>(T service) where T : class => Host.SetService(service);

    /// <summary>The first registered service that is a <typeparamref name="T"/> (usually an interface), or null.</summary>
    public static T? GetService<T>() where T : class => Host.GetService<T>();

    public static bool TryGetService<T>(out T service) where T : class
    {
        service = Host.GetService<T>()!;
        return service is not null;
    }

    public static void Initialize(Action<bool>? callback = null) => Host.Initialize(callback);

    public static void Deinitialize(Action? callback = null) => Host.Deinitialize(callback);

    /// <summary>Replaces the instance behind the facade (tests, or a composition root with its own store).</summary>
    public static CoreHost Reset(CoreHost? replacement = null)
    {
        var next = replacement ?? new CoreHost();
        Registry.Set(next);
        return next;
    }
}
