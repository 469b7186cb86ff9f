using System.Collections.Concurrent;
using Slingway.DevServer.Journal;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Framework.CrossPromo;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.DevServer.Tests;

/// <summary>
/// The real dev server on a free loopback port, and the game's log recorded in a registry scope of the test's own,
/// so test classes run in parallel.
/// </summary>
public sealed class ServerScope : IAsyncDisposable
{
    public const string App = "com.slingway.game";
    public const string Zero = "00000000-0000-0000-0000-000000000000";
    /// <summary>
    /// Longer than the connector's ten-second timeouts, so a stalled request ends by its own
    /// timeout before this guard fails the test.
    /// </summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Field initializers run before the constructor body, so the logger set there already belongs
    /// to this scope.
    /// </summary>
    private readonly IDisposable registry = Registry.BeginScope();
    private readonly RecordingOutput output = new();

    /// <summary>Opens the scope; call it synchronously (a test's constructor), since a scope begun in an awaited
    /// method ends with it.</summary>
    public ServerScope()
    {
        var kinds = new LoggerOutputKinds();
        // Both names lead to the same instance, so lines end up in one queue whichever output is
        // chosen.
        kinds.Register(RecordingOutput.KindName, () => output);
        kinds.Register(LoggerOutputKinds.EngineConsoleOutputName, () => output);
        Log.Logger = new Logger(kinds);
        // The thread that builds the scope counts as the main thread; a test that goes on after an
        // await may have to set it again.
        ThreadUtility.SetMainThreadId();
    }

    public DevServerApp Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public Uri Url(string path) => new(Server.BaseAddress, path);

    public async Task StartAsync(DevServerOptions? options = null)
    {
        Server = await StartServerAsync(options);
        // Built after the server has started, because the address holds the port picked at start.
        // Redirects are not followed, so a test sees the redirect answer itself.
        Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = Server.BaseAddress, Timeout = HangGuard };
    }

    /// <summary>The real app on 127.0.0.1 and a free port.</summary>
    public static async Task<DevServerApp> StartServerAsync(DevServerOptions? options = null)
    {
        // Port 0 replaces the port even in options passed in, so servers of parallel tests do not
        // collide.
        var server = DevServerApp.Create((options ?? new DevServerOptions()) with { Port = 0 });
        await server.StartAsync();
        return server;
    }

    /// <summary>
    /// Builds a new node per call, so a test can change its copy freely.
    /// </summary>
    public PelsoConfigNode Node() => new()
    {
        serviceUrl = Server.BaseAddress.AbsoluteUri,
        bannerHtmlContainer = Url(CreativesModule.ContainerPath.TrimStart('/')).AbsoluteUri,
        desktopApplicationIdentifier = App,
    };

    /// <summary>
    /// Evaluated lazily: enumerating the result again also shows lines logged since.
    /// </summary>
    public IEnumerable<string> Lines(Severity severity) =>
        output.Entries.Where(e => e.Severity == severity).Select(e => e.Text ?? string.Empty);

    public IEnumerable<string> PelsoLines => output.Entries.Select(e => e.Text ?? string.Empty).Where(t => t.StartsWith("[pelso]"));

    public IReadOnlyList<ReceivedRequest> Received(string path) => Server.Journal.Last(path: path);

    /// <summary>
    /// `extra` is appended to the query as it stands, so it must begin with an ampersand, as in
    /// "&amp;times=2".
    /// </summary>
    public async Task ArmAsync(string path, string fault, string extra = "")
    {
        using var answer = await Http.PostAsync($"control/fault?path={path}&fault={fault}{extra}", null);
        // Fails here if the fault was not armed, instead of later with a puzzling result.
        Assert.Equal(200, (int)answer.StatusCode);
    }

    public async ValueTask DisposeAsync()
    {
        // Client and server are still null if `StartAsync` did not complete.
        Http?.Dispose();
        if (Server is not null)
            await Server.DisposeAsync();
        // Closed last, so what the server logs while stopping still falls within this scope.
        registry.Dispose();
    }

    public sealed class RecordingOutput : ILoggerOutput
    {
        public const string KindName = "Tests.RecordingOutput";

        /// <summary>
        /// A concurrent queue, because requests may log from other threads while the test reads.
        /// </summary>
        public ConcurrentQueue<(string? Text, Severity Severity)> Entries { get; } = new();

        public void Log(object? message, uint priority, Severity severity, object? context) => Entries.Enqueue((message?.ToString(), severity));

        public void Log(object? message, uint priority, Severity severity) => Entries.Enqueue((message?.ToString(), severity));
    }
}

/// <summary>An ad unit controller that keeps the waterfall it was given.</summary>
public sealed class RecordingController : IAdUnitController
{
    /// <summary>
    /// Volatile, since the waterfall may be set on a different thread from the one that reads it.
    /// </summary>
    private volatile IReadOnlyList<WaterfallEntry>? entries;

    public IReadOnlyList<WaterfallEntry>? Entries => entries;

    /// <summary>
    /// False both before a waterfall was set and for an empty one.
    /// </summary>
    public bool IsAvailable => entries is { Count: > 0 };

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    public void SetWaterfallsData(IReadOnlyList<WaterfallEntry> entries) => this.entries = entries;

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    public void AdvanceQueue(string placement)
    {
    }
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public ConcurrentQueue<string> Opened { get; } = new();

    /// <summary>
    /// Reports success without opening anything, so a click runs to its end and the address can be
    /// checked.
    /// </summary>
    public bool OpenUrl(string url)
    {
        Opened.Enqueue(url);
        return true;
    }
}
