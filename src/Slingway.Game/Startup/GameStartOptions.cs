using Slingway.Engine.Platform;

namespace Slingway.Game.Startup;

/// <summary>How <see cref="GameBootstrap"/> starts the game.</summary>
public sealed class GameStartOptions
{
    /// <summary>Platform stand-ins to install; null installs the desktop ones (SQLite preferences in the user's data folder).</summary>
    public PlatformServices? Platform { get; init; }

    /// <summary>Start the framework services (logging configuration, localization, consent).</summary>
    public bool StartFramework { get; init; } = true;

    /// <summary>Run the development flow that stands in for the results screens (reward, next chunk, HUD text).</summary>
    public bool DevelopmentFlow { get; init; } = true;

    /// <summary>Load the first scene at once; false leaves that to the caller.</summary>
    public bool LoadFirstScene { get; init; } = true;

    /// <summary>A scripted or headless run: no window of its own, nothing waits for a person.</summary>
    public bool IsBatchMode { get; init; }
}
