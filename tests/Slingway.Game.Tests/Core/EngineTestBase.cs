/*
 * Builds the host once the base has registered its services, and disposes of it before the base
 * closes the registry scope, so shutdown still finds those services.
 */
using Slingway.Engine;

namespace Slingway.Game.Tests.Core;

/// <summary>A <see cref="RegistryTestBase"/> with a headless engine made current.</summary>
public abstract class EngineTestBase : RegistryTestBase
{
    protected EngineTestBase()
    {
        Host = new HeadlessHost();
        Host.Engine.MakeCurrent();
    }

    protected HeadlessHost Host { get; }

    protected GameEngine Engine => Host.Engine;

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
