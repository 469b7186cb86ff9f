namespace Slingway.DevServer.AdServer;

/// <summary>A game the dev server promotes, with the base names of its creatives under /creatives.</summary>
public sealed record PromotedGame(string App, string Title, string Type, string Creative);

public static class PromotedGames
{
    public const string Campaign = "slingway-dev";

    /// <summary>In waterfall order. Their creatives are drawn by make-creatives.sh.</summary>
    public static IReadOnlyList<PromotedGame> All { get; } =
    [
        new("com.slingway.promo.ramprush", "Ramp Rush", "game", "ramp-rush"),
        new("com.slingway.promo.hoopdrop", "Hoop Drop", "game", "hoop-drop"),
    ];

    public static string SquareClip(PromotedGame game, bool large) => $"/creatives/{game.Creative}-{(large ? 512 : 256)}.mp4";

    public static string SmallBanner(PromotedGame game) => $"/creatives/{game.Creative}-320x50.png";

    public static string BigBanner(PromotedGame game) => $"/creatives/{game.Creative}-640x100.png";
}
