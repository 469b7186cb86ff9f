/*
 * Checks that a registry scope isolates what is stored in it, including the log level and the
 * reset listeners. Markers with known names are set inside and outside a scope, then read back
 * after nesting, across threads, after a reset and from several flows at once. Tests open their
 * own outer scope first, so even the surrounding registry belongs to the test.
 */
using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Tests;

/// <summary>A registry scope is the test's own registry: seen by its whole flow, by nobody else.</summary>
public sealed class RegistryScopeTests
{
    sealed class Marker(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void Scope_StartsEmpty_HidesTheRegistryAroundIt_AndGivesItBackWhenDisposed()
    {
        using var outer = Registry.BeginScope();
        var outside = new Marker("outer");
        Registry.Set(outside);

        // Held without using because the test disposes it by hand and then looks at what the outer
        // scope returns.
        var inner = Registry.BeginScope();
        Assert.True(Registry.IsScoped);
        Assert.Null(Registry.Get<Marker>());
        Registry.Set(new Marker("inner"));
        Assert.Equal("inner", Registry.Get<Marker>()!.Name);

        inner.Dispose();
        inner.Dispose();   // twice is harmless
        Assert.Same(outside, Registry.Get<Marker>());
    }

    [Fact]
    public async Task Scope_FollowsTheFlow_IntoAwaitsTasksAndThreads()
    {
        using var scope = Registry.BeginScope();
        var mine = new Marker("mine");
        Registry.Set(mine);

        Marker? onTask = await Task.Run(() => Registry.Get<Marker>());
        Marker? onThread = null;
        // Task.Run and Thread.Start both hand the caller's execution context to the new thread,
        // and the scope has to travel with it.
        var thread = new Thread(() => onThread = Registry.Get<Marker>());
        thread.Start();
        thread.Join();
        Marker? afterAwait = await AfterYield();

        Assert.Same(mine, onTask);
        Assert.Same(mine, onThread);
        Assert.Same(mine, afterAwait);

        static async Task<Marker?> AfterYield()
        {
            // Yield forces a real suspension, so the read happens in a continuation and not in the
            // synchronous part of the call.
            await Task.Yield();
            return Registry.Get<Marker>();
        }
    }

    [Fact]
    public void ResetInAScope_ClearsOnlyThatScope_AndTellsItsOwnListeners()
    {
        using var outer = Registry.BeginScope();
        var outside = new Marker("outer");
        Registry.Set(outside);
        int outerResets = 0;
        Registry.Resetting += () => outerResets++;

        int innerResets = 0;
        using (Registry.BeginScope())
        {
            Registry.Resetting += () => innerResets++;
            Registry.Set(new Marker("inner"));
            // Moved away from Info so that the later check proves Reset restored the level.
            EngineLog.MinimumLevel = EngineLogLevel.Error;

            Registry.Reset();

            Assert.Null(Registry.Get<Marker>());
            Assert.Equal(EngineLogLevel.Info, EngineLog.MinimumLevel);
            Assert.Equal(1, innerResets);
        }

        Assert.Same(outside, Registry.Get<Marker>());
        Assert.Equal(0, outerResets);
    }

    [Fact]
    public async Task ConcurrentScopes_NeverSeeEachOther()
    {
        const int Flows = 8;
        // Used twice by each flow: first so that all scopes are open before a marker is set, then
        // so that all writes are done before a read. A registry shared by the flows would show the
        // last writer's name to everyone.
        using var start = new Barrier(Flows);
        var seen = new string?[Flows];
        var flows = Enumerable.Range(0, Flows).Select(i => Task.Factory.StartNew(() =>
        {
            using var scope = Registry.BeginScope();
            start.SignalAndWait();
            Registry.Set(new Marker("flow " + i));
            // Neighbouring flows get different levels, so a shared level would show up as well:
            // flow 5 expects level 5 % 4 = 1.
            EngineLog.MinimumLevel = (EngineLogLevel)(i % 4);
            start.SignalAndWait();   // every flow has written before any reads
            seen[i] = Registry.Get<Marker>()!.Name + " " + EngineLog.MinimumLevel;
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(flows);

        for (int i = 0; i < Flows; i++)
            Assert.Equal("flow " + i + " " + (EngineLogLevel)(i % 4), seen[i]);
    }
}
