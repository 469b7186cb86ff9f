namespace Slingway.Engine.Platform;

/// <summary>
/// Application facts for tests, tools and headless runs: settable values and nothing created on disk. The folders
/// default to a "slingway-headless" folder under the system's temporary folder.
/// </summary>
public sealed class FakeApplicationInfo : IApplicationInfo
{
    static readonly string defaultRoot = Path.Combine(Path.GetTempPath(), "slingway-headless");

    public string PersistentDataPath { get; init; } = defaultRoot;
    public string TemporaryCachePath { get; init; } = Path.Combine(defaultRoot, "cache");
    public string ContentPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    public string DataPath { get; init; } = AppContext.BaseDirectory;
    public string Version { get; init; } = "0.0.0";
    public string Identifier { get; init; } = "com.slingway.game";
    public string ProductName { get; init; } = "Slingway";
    public string PlatformName { get; init; } = "Headless";
    public bool IsBatchMode { get; init; } = true;
    public InternetReachability InternetReachability { get; init; } = InternetReachability.NotReachable;
}
