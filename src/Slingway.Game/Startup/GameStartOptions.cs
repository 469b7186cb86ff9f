namespace Slingway.Game.Startup;

/// <summary>How <see cref="GameBootstrap"/> starts the game.</summary>
public sealed class GameStartOptions
{
    /// <summary>Start the framework services (logging configuration, localization, consent).</summary>
    public bool StartFramework { get; init; } = true;

    /// <summary>Run the development flow with its status text (reward, next chunk, one line of numbers): a tool for the
    /// checker, autoplay and tests. A player's game shows the level screens instead.</summary>
    public bool DevelopmentFlow { get; init; }

    /// <summary>Build the level screens (HUD, results, info message) into every level scene.</summary>
    public bool LevelScreens { get; init; } = true;

    /// <summary>Make the game's overlays (the loading page and the waiting screen); without them scene changes are uncovered.</summary>
    public bool Screens { get; init; } = true;

    /// <summary>Make the sounds controller with every authored sound (the clips are generated as it starts).</summary>
    public bool Sounds { get; init; } = true;

    /// <summary>Load the first scene at once; false leaves that to the caller.</summary>
    public bool LoadFirstScene { get; init; } = true;

    /// <summary>
    /// Play the splash before the first scene: its end starts the SDK, and the scene loads once the privacy policy
    /// is accepted. Off, the caller starts the SDK and the scene loads at once.
    /// </summary>
    public bool Splash { get; init; }

    /// <summary>Make what the first frame does not show (the sounds, the framework services, the development flow and the
    /// first scene) only once that frame, the loading page alone, is drawn, rather than before it.</summary>
    public bool RestAfterFirstFrame { get; init; }

    /// <summary>A scripted or headless run: no window of its own, nothing waits for a person.</summary>
    public bool IsBatchMode { get; init; }

    /// <summary>The preference store belongs to this run: close it after the last save at shutdown.</summary>
    public bool ClosePreferencesAtShutdown { get; init; }

    /// <summary>The cross-promotion ad server for this run (the dev server, say) in place of the configured one.</summary>
    public string? AdServerUrl { get; init; }
}
