using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core;

/// <summary>
/// Starts every test from a registry of its own (a scope, so test classes run in parallel) with an in-memory
/// preference store, a manual clock and a log capture.
/// </summary>
public abstract class RegistryTestBase : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    protected RegistryTestBase()
    {
        Store = new InMemoryPreferenceStore();
        Slingway.Framework.Modules.Core.SetService<IPreferenceStore>(Store);
        Clock = new ManualDateTimeClock(new DateTime(2021, 3, 7, 14, 5, 9, DateTimeKind.Local));
        ServerTime.Clock = Clock;
        Slingway.Framework.Modules.Core.SetService<IApplicationInfo>(new TestApplicationInfo());
        CaptureEngineLog();
    }

    /// <summary>Points the engine log at <see cref="Logged"/> again, as a registry reset puts the console back.</summary>
    protected void CaptureEngineLog() => EngineLog.Sink = (_, message) => { lock (Logged) Logged.Add(message); };

    protected IPreferenceStore Store { get; set; }

    protected ManualDateTimeClock Clock { get; }

    protected List<string> Logged { get; } = new();

    public virtual void Dispose()
    {
        scope.Dispose();
        GC.SuppressFinalize(this);
    }
}
