namespace Slingway.Engine.Platform;

/// <summary>Facts about the running game and the places it may read and write.</summary>
public interface IApplicationInfo
{
    /// <summary>Folder for data kept across launches (preferences, downloads).</summary>
    string PersistentDataPath { get; }

    /// <summary>Folder for files that may be removed between launches.</summary>
    string TemporaryCachePath { get; }

    /// <summary>Read-only folder of the content shipped with the game.</summary>
    string ContentPath { get; }

    /// <summary>Folder the game is installed in.</summary>
    string DataPath { get; }

    string Version { get; }

    /// <summary>The game's package identifier, e.g. "com.slingway.game".</summary>
    string Identifier { get; }

    string ProductName { get; }

    /// <summary>"Linux", "Windows", "macOS" or another system's name.</summary>
    string PlatformName { get; }

    /// <summary>True when running without a window (tests, tools, headless runs).</summary>
    bool IsBatchMode { get; }

    InternetReachability InternetReachability { get; }
}
