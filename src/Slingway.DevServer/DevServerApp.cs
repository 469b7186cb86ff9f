/*
 * Builds, starts and stops the web server that hosts the modules. Create registers the shared
 * services, lets each module add its own, builds the app, installs the middleware and then maps
 * the endpoints. StartAsync has to finish before BaseAddress holds the real address. The service
 * properties read the same singletons the request handlers use, so in-process callers can arm
 * faults and inspect what arrived without going through HTTP.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Slingway.DevServer.AdServer;
using Slingway.DevServer.Faults;
using Slingway.DevServer.Journal;
using Slingway.DevServer.SdkData;

namespace Slingway.DevServer;

/// <summary>
/// The dev server: one Kestrel app with a module per backend it stands in for, the fault player in front of all of
/// them and a journal of what arrived. Tests start it in-process on port 0.
/// </summary>
public sealed class DevServerApp : IAsyncDisposable
{
    private readonly WebApplication app;

    private DevServerApp(WebApplication app, IReadOnlyList<IDevServerModule> modules)
    {
        this.app = app;
        Modules = modules;
    }

    public IReadOnlyList<IDevServerModule> Modules { get; }

    /// <summary>The address it listens on, ending in "/"; known once started.</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>
    /// Registered by Create itself, like FaultPlan, so it is there whatever modules are chosen.
    /// </summary>
    public RequestJournal Journal => app.Services.GetRequiredService<RequestJournal>();

    public FaultPlan Faults => app.Services.GetRequiredService<FaultPlan>();

    /// <summary>
    /// Create does not register this one: a module has to add it in AddServices, otherwise the
    /// getter throws.
    /// </summary>
    public AdServerLog AdServer => app.Services.GetRequiredService<AdServerLog>();

    /// <summary>The impression records and analytics entries received (when the SDK modules are in).</summary>
    public SdkDataStore SdkData => app.Services.GetRequiredService<SdkDataStore>();

    public RemoteValuesFile RemoteValues => app.Services.GetRequiredService<RemoteValuesFile>();

    public static IReadOnlyList<IDevServerModule> DefaultModules(DevServerOptions options) =>
        [new AdServerModule(options), new CreativesModule(options), new RemoteConfigModule(), new ImpressionsModule(), new AnalyticsModule(), new ProbeModule(), new ControlModule()];

    public static DevServerApp Create(DevServerOptions options, IReadOnlyList<IDevServerModule>? modules = null)
    {
        // Null selects the default modules; an empty list is kept and leaves only the start page
        // and the middleware.
        modules ??= DefaultModules(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // An explicit Listen takes precedence over URLs from configuration or environment, so
            // the options alone decide the endpoint.
            kestrel.Listen(options.Address, options.Port);
        });
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(sp => new RequestJournal(sp.GetRequiredService<TimeProvider>()));
        // Has to be a singleton: the control endpoint arms faults in one request and
        // FaultMiddleware takes them in another.
        builder.Services.AddSingleton<FaultPlan>();
        // Must run before Build, after which the service collection can no longer change.
        foreach (var module in modules)
            module.AddServices(builder.Services);

        var app = builder.Build();
        // The journal wraps the fault player, so it also sees requests that a fault answers, and
        // it regains control after FaultMiddleware has set its context items.
        app.UseMiddleware<JournalMiddleware>();
        app.UseMiddleware<FaultMiddleware>();
        app.MapGet("/", (RequestJournal journal, IServiceProvider services) => Results.Content(StartPage.Render(journal, modules, services), "text/html; charset=utf-8"));
        foreach (var module in modules)
            module.Map(app);
        return new DevServerApp(app, modules);
    }

    public async Task StartAsync(CancellationToken cancel = default)
    {
        await app.StartAsync(cancel);
        // Read after the start because only then does the feature hold the bound port; with Port 0
        // it is the one the system picked.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
    }

    public Task WaitForShutdownAsync(CancellationToken cancel = default) => app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        // Stopping first gives running requests a chance to finish before the container and its
        // services are disposed.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
