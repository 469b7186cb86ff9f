using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Tests.Prefs;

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

    private static bool Bluish(Color c) => c.B > c.R + 0.1f && c.B > c.G;

    [WindowFact]
    public void TheMenu_ShowsTheCurrentWorldsCard_Play_TheUpgradesAndTheTabs()
    {
        var shot = Take("menu");
        Is(shot, 200, 640, Green, "the play button");
        Assert.True(Bluish(shot[360, 450]), $"the card's panel is {shot[360, 450]}");
        Is(shot, 290, 1200, Green, "the play tab, lit");
        Assert.True(Bluish(shot[70, 1200]), $"the shop tab is {shot[70, 1200]}");
        Assert.True(Bluish(shot[140, 960]), $"the slingshot upgrade is {shot[140, 960]}");
        // The first world's dot is the gold one of the four.
        Is(shot, 306, 502, Gold, "the current world's dot", 0.12f);
        IsNot(shot, 342, 502, Gold, "another world's dot", 0.12f);
    }

    [WindowFact]
    public void ALockedWorld_ShowsTheLock_AndNoPlayButton()
    {
        var shot = Take("menu-world-locked");
        Is(shot, 325, 392, Gold, "the lock", 0.1f);
        IsNot(shot, 200, 640, Green, "a play button");
        Is(shot, 342, 502, Gold, "the second world's dot", 0.12f);
    }

    [WindowFact]
    public void ACompletedWorld_ShowsAFullBar_AndPlayAgain_ItsCelebrationPulsesTheBar()
    {
        var completed = Take("menu-world-completed");
        Is(completed, 185, 640, Gold, "the play-again button", 0.1f);
        Is(completed, 140, 280, Gold, "the full progress bar", 0.1f);
        Assert.True(Bluish(completed[60, 280]), $"beside the bar: {completed[60, 280]}");

        var celebration = Take("menu-world-celebration");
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
        for (int i = 0; i < 5; i++) Is(rate, 140 + 110 * i, 672, Gold, $"star {i + 1}", 0.12f);
        Assert.True(rate[290, 1200].G < 0.5f, $"the play tab under the shade is {rate[290, 1200]}");

        var question = Take("popup-clear-data");
        Is(question, 150, 760, Green, "the yes button", 0.1f);
        Assert.True(Bluish(question[560, 760]), $"the no button is {question[560, 760]}");
    }
}
