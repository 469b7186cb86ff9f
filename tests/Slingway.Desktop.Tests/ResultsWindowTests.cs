using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Game.UI.Results;

namespace Slingway.Desktop.Tests;

/// <summary>
/// The results screen as a player sees it, in the game's own pictures at 720 × 1280: the dial's four coloured
/// sectors and its needle, the win's gold against the loss's slate, the stopped sector lit while the others dim, and
/// the coins on their way to the wallet.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResultsWindowTests
{
    // The dial's centre in the window and the radius its sectors are sampled at (inside the ring, clear of labels).
    private const float CenterX = 360f, CenterY = 640f - ResultsScreen.DialY, SampleRadius = 0.92f * ResultsScreen.DialRadius;

    private static readonly Dictionary<string, Screenshot> pictures = new();

    private static Screenshot Picture(string name)
    {
        lock (pictures)
        {
            if (pictures.TryGetValue(name, out var shot)) return shot;
            var folder = Environment.GetEnvironmentVariable("SLINGWAY_SHOTS") is { Length: > 0 } keep ? keep : Path.GetTempPath();
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, $"{name}-{Environment.ProcessId}.png");
            var (code, _, err) = DesktopProcess.Run(["--screen", name, "--screenshot", file]);
            Assert.True(code == 0, $"--screen {name} exited {code}: {err}");
            return pictures[name] = Screenshot.Load(file);
        }
    }

    /// <summary>The colour on the sectors' ring at <paramref name="fraction"/> of the needle's sweep.</summary>
    private static Color OnArc(Screenshot shot, float fraction)
    {
        float theta = (90f - 180f * fraction) * MathF.PI / 180f;
        return shot[(int)(CenterX - SampleRadius * MathF.Sin(theta)), (int)(CenterY - SampleRadius * MathF.Cos(theta))];
    }

    private static bool IsWhite(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;
    private static float Saturation(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    /// <summary>Runs of one colour along the sweep, the needle's white skipped.</summary>
    private static List<Color> Sectors(Screenshot shot)
    {
        var runs = new List<Color>();
        for (float f = 0.01f; f < 0.995f; f += 0.005f)
        {
            var c = OnArc(shot, f);
            if (IsWhite(c)) continue;
            if (runs.Count == 0 || !Screenshot.Near(runs[^1], c, 0.06f)) runs.Add(c);
        }
        return runs;
    }

    [WindowFact]
    public void AfterAWin_TheDialShowsFourDistinctColouredSectors_UnderAGoldBanner()
    {
        var shot = Picture("results-win");
        var sectors = Sectors(shot);
        Assert.True(sectors.Count == 4, $"sector colours along the sweep: {string.Join(", ", sectors)}");
        Assert.All(sectors, c => Assert.True(Saturation(c) > 0.4f, $"a washed-out sector {c}"));
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.False(Screenshot.Near(sectors[i], sectors[j], 0.15f), $"sectors {i} and {j} look alike: {sectors[i]} {sectors[j]}");
        // The needle: white somewhere on the sweep.
        int needle = 0;
        for (float f = 0f; f <= 1f; f += 0.002f) if (IsWhite(OnArc(shot, f))) needle++;
        Assert.True(needle > 0, "no needle on the dial");

        var banner = shot[90, (int)(640 - ResultsScreen.BannerY)];
        Assert.True(banner.R > 0.85f && banner.G is > 0.55f and < 0.85f && banner.B < 0.35f, $"win banner {banner}");
    }

    [WindowFact]
    public void AfterALoss_TheBannerIsSlate_AndTheScreenColder()
    {
        var loss = Picture("results-loss");
        var win = Picture("results-win");
        var banner = loss[90, (int)(640 - ResultsScreen.BannerY)];
        Assert.True(banner.B > banner.R + 0.1f && banner.R < 0.5f, $"loss banner {banner}");
        Assert.Equal(4, Sectors(loss).Count);
        // The same patch of road behind the panel: bluer and darker after the loss.
        Color l = loss[40, 1200], w = win[40, 1200];
        Assert.True(l.B - l.R > w.B - w.R && l.R < w.R, $"backdrop after a loss {l}, after a win {w}");
    }

    [WindowFact]
    public void TheStoppedSector_StaysLit_WhileTheOthersDim()
    {
        var stopped = Picture("results-dial-stopped");
        var sweeping = Picture("results-win");
        // Sector middles along the sweep: x2, x3, x4 (stopped on), x5.
        float[] middles = [0.15f, 0.5f, 0.69f, 0.93f];
        var lit = OnArc(stopped, middles[2]);
        Assert.True(Saturation(lit) > 0.35f && lit.R > 0.8f, $"the stopped sector {lit}");
        foreach (int i in new[] { 0, 1, 3 })
        {
            Color now = OnArc(stopped, middles[i]), before = OnArc(sweeping, middles[i]);
            Assert.True(Saturation(now) < Saturation(before) - 0.1f, $"sector {i} did not dim: {now} (was {before})");
        }
    }

    [WindowFact]
    public void AfterCollecting_CoinsFlyToTheWallet_AndTheNextButtonIsUp()
    {
        var shot = Picture("results-coin-flight");
        // Coins between the collect button and the HUD's wallet in the upper left, where nothing else is this bright
        // a gold (the level behind is dimmed).
        int coins = 0;
        for (int y = 430; y < 720; y++)
        for (int x = 0; x < 360; x++)
        {
            var c = shot[x, y];
            if (c.R > 0.85f && c.G is > 0.55f and < 0.9f && c.B < 0.4f) coins++;
        }
        Assert.True(coins > 1500, $"{coins} coin pixels on the way to the wallet");
        // The dial has gone; the green next button is where the collect button was.
        Color blue = OnArc(Picture("results-win"), 0.15f), now = OnArc(shot, 0.15f);
        Assert.False(Screenshot.Near(blue, now, 0.15f), $"the dial's first sector is still up: {now}");
        var next = shot[220, 640 + 330];
        Assert.True(next.G > 0.6f && next.G > next.R + 0.25f && next.G > next.B + 0.25f, $"next button {next}");
    }
}
