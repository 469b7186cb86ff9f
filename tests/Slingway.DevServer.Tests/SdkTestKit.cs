using System.Diagnostics;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;
using Slingway.Game.Sdk.Analytics;

namespace Slingway.DevServer.Tests;

/// <summary>A headless engine stepping frames while real requests go to the server, and an impression tracker on it.</summary>
public sealed class GameSide : IDisposable
{
    public GameSide()
    {
        Host = new HeadlessHost();
        Host.Engine.MakeCurrent();
        UserDataManager.Create(Store);
    }

    public HeadlessHost Host { get; }

    public InMemoryPreferenceStore Store { get; } = new();

    public AdImpressionTracker Track(Uri server, int timeoutMs = 5000, float maxBackoff = 60f) =>
        AdImpressionTracker.Install(Host.Engine, Store, new ImpressionSettings
        {
            BaseAddress = server.AbsoluteUri,
            AppId = "com.slingway.game",
            TimeoutMs = timeoutMs,
            MaxBackoffSeconds = maxBackoff,
        });

    /// <summary>Steps frames (1/60 s of game time each) until <paramref name="done"/>, for at most <paramref name="seconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public static Dictionary<string, object?> Impression(int n) => new()
    {
        ["seq"] = n,
        ["network"] = "sim",
        ["revenue"] = 0.01,
        ["ad_unit_name"] = "rewarded_main",
    };

    public void Dispose() => Host.Dispose();
}
