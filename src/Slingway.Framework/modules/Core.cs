using System.Globalization;

namespace Slingway.Framework.Modules;

/// <summary>
/// The framework's entry point: starts and stops the framework services, holds the configuration store, the
/// service lookup, the type registry for configured class names and the receivers of native callbacks.
/// </summary>
public static class Core
{
    private static volatile CoreHost host = new();

    /// <summary>The instance behind the facade.</summary>
    public static CoreHost Host => host;

    public static bool IsInitialized => host.IsInitialized;

    public static CoreState State => host.State;

    public static ConfigurationStore Configuration => host.Configuration;

    public static TypeRegistry Types => host.Types;

    public static NativeReceivers Receivers => host.Receivers;

    /// <summary>The active language's culture, or the current culture while no localization service is present.</summary>
    public static CultureInfo Locale => host.GetService<ILocaleProvider>()?.Locale ?? CultureInfo.CurrentCulture;

    /// <summary>The framework data service, or null when none is registered.</summary>
    public static IDataService? Data => host.GetService<IDataService>();

    public static event Action? WillInitialize
    {
        add => host.WillInitialize += value;
        remove => host.WillInitialize -= value;
    }

    public static event Action? InitializationSucceeded
    {
        add => host.InitializationSucceeded += value;
        remove => host.InitializationSucceeded -= value;
    }

    public static event Action? InitializationFailed
    {
        add => host.InitializationFailed += value;
        remove => host.InitializationFailed -= value;
    }

    /// <summary>Registers a service before start-up (see <see cref="CoreHost.AddService"/>).</summary>
    public static void AddService(object service) => host.AddService(service);

    /// <summary>The first registered service that is a <typeparamref name="T"/> (usually an interface), or null.</summary>
    public static T? GetService<T>() where T : class => host.GetService<T>();

    public static bool TryGetService<T>(out T service) where T : class
    {
        service = host.GetService<T>()!;
        return service is not null;
    }

    public static void Initialize(Action<bool>? callback = null) => host.Initialize(callback);

    public static void Deinitialize(Action? callback = null) => host.Deinitialize(callback);

    /// <summary>Replaces the instance behind the facade (tests, or a composition root with its own store).</summary>
    public static CoreHost Reset(CoreHost? replacement = null)
    {
        host = replacement ?? new CoreHost();
        return host;
    }
}
