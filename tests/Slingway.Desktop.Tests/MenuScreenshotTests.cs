/*
 * Checks the menu's screens by the colour of chosen pixels in pictures the real executable takes.
 * Take runs the program as a child process for one named screen, insists on a clean exit and loads
 * the file it saved. The tests then compare fixed points of the 720 by 1280 layout with the
 * expected colours, so moving a control means moving its coordinates here. The world dots are the
 * exception: their places are computed from the view's constants and the number of configured
 * worlds.
 */
using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Resources;
using Slingway.Engine.Tests.Prefs;
using Slingway.Game.UI.Menu;
using System.Text.Json;

namespace Slingway.Desktop.Tests;

/// <summary>The menu's screens as a player sees them, taken by the executable at 720×1280 (<c>--screen</c>).</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuScreenshotTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    private static readonly Color Green = new(0.27f, 0.78f, 0.36f);
    private static readonly Color Gold = new(1f, 0.78f, 0.18f);
    private static readonly Color Red = new(0.85f, 0.25f, 0.25f);

    /// <summary>
    /// The picture is named after the screen, so a test may take several in its own temporary
    /// folder. On failure the child's error output becomes the assertion message.
    /// </summary>
    private Screenshot Take(string screen)
    {
        var file = dir.File(screen + ".png");
        var (code, _, stderr) = DesktopProcess.Run(["--screen", screen, "--screenshot", file]);
        Assert.True(code == Program.ExitOk, stderr);
        return Screenshot.Load(file);
    }

    private static void Is(Screenshot shot, int x, int y, Color expected, string what, float tolerance = 0.08f) =>
        Assert.True(Screenshot.Near(shot[x, y], expected, tolerance), $"{what} at ({x}, {y}) is {shot[x, y]}, not {expected}");

    private static void IsNot(Screenshot shot, int x, int y, Color unexpected, string what, float tolerance = 0.08f) =>
        Assert.False(Screenshot.Near(shot[x, y], unexpected, tolerance), $"{what} at ({x}, {y}) is {shot[x, y]}");

    /// <summary>
    /// Blue must beat red by more than 0.1 but green by any amount, so a teal-leaning (0.2, 0.45,
    /// 0.5) still passes.
    /// </summary>
    private static bool Bluish(Color c) => c.B > c.R + 0.1f && c.B > c.G;

    // The card's dots, one per world card, centred in a row on the 720-wide page.
    private const int DotsY = 502;

    /// <summary>
    /// Counts the worlds in the game's own configuration, so the expected row of dots follows when
    /// a world is added.
    /// </summary>
    private static int WorldCards()
    {
        var file = Path.Combine(ContentLocator.Find(), "Configs", "Worlds", "WorldsConfigs.json");
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        return json.RootElement.GetProperty("worlds").GetArrayLength();
    }

    /// <summary>
    /// Centres the row on x = 360. With three cards, world 0 lies one pitch to the left, world 1 at
    /// 360 and world 2 one pitch to the right; with four, the first is 1.5 pitches to the left.
    /// </summary>
    private static int DotX(int world)
    {
        float pitch = MainMenuView.DotSize + MainMenuView.DotSpacing;
        return (int)MathF.Round(360f + (world - (WorldCards() - 1) / 2f) * pitch);
    }

    [WindowFact]
    public void TheMenu_ShowsTheCurrentWorldsCard_Play_TheUpgradesAndTheTabs()
    {
        var shot = Take("menu");
        Is(shot, 200, 640, Green, "the play button");
        Assert.True(Bluish(shot[360, 450]), $"the card's panel is {shot[360, 450]}");
        Is(shot, 290, 1200, Green, "the play tab, lit");
        Assert.True(Bluish(shot[70, 1200]), $"the shop tab is {shot[70, 1200]}");
        Assert.True(Bluish(shot[140, 960]), $"the slingshot upgrade is {shot[140, 960]}");
        // The first world's dot is the gold one of the row.
        Is(shot, DotX(0), DotsY, Gold, "the current world's dot", 0.12f);
        for (int i = 1; i < WorldCards(); i++) IsNot(shot, DotX(i), DotsY, Gold, $"world {i}'s dot", 0.12f);
    }

    [WindowFact]
    public void ALockedWorld_ShowsTheLock_AndNoPlayButton()
    {
        var shot = Take("menu-world-locked");
        Is(shot, 325, 392, Gold, "the lock", 0.1f);
        // This is the pixel that shows the green play button in the menu picture, so its absence
        // here means the button is gone.
        IsNot(shot, 200, 640, Green, "a play button");
        Is(shot, DotX(1), DotsY, Gold, "the second world's dot", 0.12f);
        IsNot(shot, DotX(0), DotsY, Gold, "the first world's dot", 0.12f);
    }

    [WindowFact]
    public void ACompletedWorld_ShowsAFullBar_AndPlayAgain_ItsCelebrationPulsesTheBar()
    {
        var completed = Take("menu-world-completed");
        Is(completed, 185, 640, Gold, "the play-again button", 0.1f);
        Is(completed, 140, 280, Gold, "the full progress bar", 0.1f);
        Is(completed, 585, 280, Gold, "the progress bar's far end", 0.1f);
        Assert.True(Bluish(completed[60, 280]), $"beside the bar: {completed[60, 280]}");

        var celebration = Take("menu-world-celebration");
        // The same pixel was bluish beside the bar in the completed picture; gold here shows that
        // the bar has widened past its resting end.
        Is(celebration, 60, 280, Gold, "the bar grown past the card", 0.1f);
    }

    [WindowFact]
    public void TheSettings_ShowTheSoundSwitchOn_TheLinks_AndTheRedDeleteButton()
    {
        var shot = Take("menu-settings");
        Is(shot, 500, 345, Green, "the sound switch, on", 0.1f);
        Is(shot, 200, 815, Red, "the delete-all-data button", 0.1f);
        Is(shot, 500, 1175, Green, "the settings tab, lit");
    }

    [WindowFact]
    public void ThePopups_DimTheMenu_AndShowTheirButtons()
    {
        var rate = Take("popup-rate");
        // The five stars are 110 pixels apart, at x = 140, 250, 360, 470 and 580.
        for (int i = 0; i < 5; i++) Is(rate, 140 + 110 * i, 672, Gold, $"star {i + 1}", 0.12f);
        // The lit tab has a green of about 0.78, so a value under 0.5 shows that the popup's shade
        // covers it.
        Assert.True(rate[290, 1200].G < 0.5f, $"the play tab under the shade is {rate[290, 1200]}");

        var question = Take("popup-clear-data");
        Is(question, 150, 760, Green, "the yes button", 0.1f);
        Assert.True(Bluish(question[560, 760]), $"the no button is {question[560, 760]}");
    }
}
