using System.Collections;
using Slingway.Engine;
using Slingway.Engine.Prefs;

namespace Slingway.Game.DevFlow;

/// <summary>
/// One screen the game can be brought to straight from the command line, for pictures and window tests
/// (<c>--screen NAME</c>). The run is a new player's on an in-memory store: <see cref="Prepare"/> may write what
/// that player should already have (coins, a later launch) before the game starts; <see cref="Arrange"/> then runs
/// as a routine from the first frame and brings the game to the screen.
/// </summary>
public sealed record ScreenPicture(string Name, string Description, Func<GameEngine, IEnumerator> Arrange)
{
    /// <summary>Frames a picture waits for when the command line does not say (the arrangement plus settling).</summary>
    public int Frames { get; init; } = 90;

    /// <summary>The window sizes the gallery takes this screen at.</summary>
    public IReadOnlyList<(int Width, int Height)> GallerySizes { get; init; } = [(720, 1280)];

    public Action<IPreferenceStore>? Prepare { get; init; }

    /// <summary>The picture shows ads: the run gets the simulated ad network, which scripted runs otherwise go without.</summary>
    public bool NeedsAds { get; init; }

    /// <summary>The picture shows the publisher's own ads: it is taken with <c>--ad-server</c> and <c>--dev-server</c>
    /// at a dev server (without one, the ads never come).</summary>
    public bool NeedsAdServer { get; init; }
}
