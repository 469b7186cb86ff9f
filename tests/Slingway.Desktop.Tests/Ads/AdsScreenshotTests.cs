/*
 * Checks how the simulated ads look by running the desktop program for each test and sampling
 * pixels of the picture it writes. Picture starts the process, requires exit code 0 and loads the
 * PNG; the tests then compare chosen points with the overlay's own colours and sizes. Those points
 * assume a 720 by 1280 image, so Picture rejects any other size before a test reads a pixel.
 */
using Slingway.Desktop.Ads;
using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Game.Sdk.Ads.Simulation;

namespace Slingway.Desktop.Tests.Ads;

/// <summary>The simulated network's ads in a real window, reached through the picture command.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdsScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, which Dispose
    /// deletes together with the picture.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-ads-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Screenshot Picture(string name)
    {
        var file = Path.Combine(folder, name + ".png");
        var (code, _, stderr) = DesktopProcess.Run(["--screen", name, "--screenshot", file]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var shot = Screenshot.Load(file);
        Assert.Equal((720, 1280), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Matches the background of any advertiser, so the tests hold whichever ad is shown.
    /// </summary>
    private static bool IsAdvertiser(Color c) =>
        SimulatedAdvertiser.All.Any(a => Screenshot.Near(c, SimulatedAdOverlay.Argb(a.Background), 0.04f));

    /// <summary>The close button's disc, left of its cross, at the top right; the backdrop just left of the disc.</summary>
    private static void AssertCloseButton(Screenshot shot)
    {
        float centreX = 720 - 24 - SimulatedAdOverlay.CloseButtonSize / 2, centreY = 24 + SimulatedAdOverlay.CloseButtonSize / 2;
        var disc = shot[(int)(centreX - 27), (int)centreY];
        Assert.True(Screenshot.Near(disc, SimulatedAdOverlay.CloseColor, 0.05f), $"close button {disc}");
        // The disc reaches half a button size from its centre, so a full size to the left lands
        // outside it.
        var beside = shot[(int)(centreX - SimulatedAdOverlay.CloseButtonSize), (int)centreY];
        Assert.True(beside.R < 0.4f && beside.G < 0.4f, $"beside the close button {beside}");
    }

    [WindowFact]
    public void AnInterstitial_CoversTheGame_WithItsCardAndACloseButton()
    {
        var shot = Picture("ad-interstitial");
        AssertCloseButton(shot);
        var card = shot[360, 300];
        Assert.True(IsAdvertiser(card), $"card {card}");
        // Nothing of the level's sky or road shows through.
        var top = shot[360, 150];
        Assert.False(top.B > 0.7f && top.G > 0.6f, $"the sky shows at the top: {top}");
    }

    [WindowFact]
    public void ARewardedVideo_MidWay_HasItsProgressBarPartlyFilled()
    {
        var shot = Picture("ad-rewarded");
        AssertCloseButton(shot);
        int y = 1280 - (int)SimulatedAdOverlay.ProgressBarBottom;
        int left = 360 - (int)(SimulatedAdOverlay.ProgressBarWidth / 2);
        int filled = 0, track = 0;
        // Two pixels are skipped at each end of the bar, and a pixel near neither colour is not
        // counted.
        for (int x = left + 2; x < left + SimulatedAdOverlay.ProgressBarWidth - 2; x++)
        {
            var c = shot[x, y];
            if (Screenshot.Near(c, SimulatedAdOverlay.FillColor, 0.05f)) filled++;
            else if (Screenshot.Near(c, SimulatedAdOverlay.TrackColor, 0.05f)) track++;
        }
        // With no matching pixel this is 0/0, which is NaN in float and does not throw, so the
        // next assertion gets to report the misplaced bar.
        float share = filled / (float)(filled + track);
        Assert.True(filled + track > SimulatedAdOverlay.ProgressBarWidth - 10, $"the bar is not where it belongs: {filled} filled, {track} track");
        Assert.InRange(share, 0.25f, 0.75f);
    }

    [WindowFact]
    public void TheBanner_Is320By50_AtTheBottomCentre()
    {
        var shot = Picture("ad-banner");
        // Rows near the strip's top edge, above its label.
        int y = 1280 - 47;
        var inside = shot[360, y];
        Assert.True(IsAdvertiser(inside), $"strip {inside}");
        int from = -1, to = -1;
        for (int x = 0; x < 720; x++)
            if (Screenshot.Near(shot[x, y], inside, 0.04f))
            {
                if (from < 0) from = x;
                to = x;
            }
        // A centred strip of 320 starts at (720 - 320) / 2 = 200 and ends at 519; the ranges leave
        // a few pixels of slack.
        Assert.InRange(to - from + 1, 316, 324);
        Assert.InRange(from, 198, 202);
        // A strip 50 high fills rows 1230 to 1279, so row 1226 must differ from it and row 1279
        // must match.
        Assert.False(Screenshot.Near(shot[360, 1280 - 54], inside, 0.04f), "the strip is taller than 50");
        Assert.True(Screenshot.Near(shot[360, 1279], inside, 0.04f), "the strip does not reach the bottom");
    }
}
