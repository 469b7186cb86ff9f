using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Tests.Core;

/// <summary>
/// Starts every test from an empty registry with an in-memory preference store, a manual clock and a log capture.
/// </summary>
[Collection(RegistryCollection.Name)]
public abstract class RegistryTestBase : IDisposable
{
    protected RegistryTestBase()
    {
        Registry.Reset();
        Store = new InMemoryPreferenceStore();
        Slingway.Framework.Modules.Core.SetService<IPreferenceStore>(Store);
        Clock = new ManualDateTimeClock(new DateTime(2021, 3, 7, 14, 5, 9, DateTimeKind.Local));
        ServerTime.Clock = Clock;
        Slingway.Framework.Modules.Core.SetService<IApplicationInfo>(new TestApplicationInfo());
        EngineLog.Sink = (_, message) => Logged.Add(message);
    }

    protected IPreferenceStore Store { get; set; }

    protected ManualDateTimeClock Clock { get; }

    protected List<string> Logged { get; } = new();

    public virtual void Dispose()
    {
        EngineLog.Sink = null;
        Registry.Reset();
        GC.SuppressFinalize(this);
    }
}
