/*
 * Lets tests run GameController without a real application behind it, by supplying paths that are
 * plain strings and a network that always reads as unreachable.
 */
using Slingway.Engine.Platform;

namespace Slingway.Game.Tests.Core;

/// <summary>Fixed application facts for tests; nothing on disk.</summary>
public sealed class TestApplicationInfo : IApplicationInfo
{
    /// <summary>
    /// The init properties let a test replace one value in the object initializer, as the engine
    /// tests do with this path.
    /// </summary>
    public string PersistentDataPath { get; init; } = "/tmp/slingway-tests/data";
    public string TemporaryCachePath { get; init; } = "/tmp/slingway-tests/cache";
    public string ContentPath { get; init; } = "/tmp/slingway-tests/content";
    public string DataPath { get; init; } = "/tmp/slingway-tests/app";
    public string Version => "0.0.0";
    public string Identifier => "com.slingway.tests";
    public string ProductName => "Slingway Tests";
    public string PlatformName => "Test";
    public bool IsBatchMode { get; init; } = true;
    public InternetReachability InternetReachability => InternetReachability.NotReachable;
}
