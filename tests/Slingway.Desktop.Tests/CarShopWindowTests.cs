using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests;

/// <summary>
/// The shop's pictures taken by the executable (<c>--screen</c>): what a player must see on a tier's page (the cars
/// on the stand in their owned or dark looks, the price, its colour when it cannot be paid) and mid-way through a buy.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CarShopWindowTests : IDisposable
{
    // Where the page puts things at 720 x 1280: the stand fills the middle, the price sits on the buy button.
    static readonly (int X0, int Y0, int X1, int Y1) Stand = (0, 300, 720, 800);
    static readonly (int X0, int Y0, int X1, int Y1) PriceText = (330, 1130, 470, 1185);

    readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void FirstTier_ShowsTheOwnedCarInItsColours_TheOneToWinDark_AndAPriceThatCanBePaid()
    {
        var shot = Take("shop-tier1");
        int red = Count(shot, Stand, c => c.R > 0.75f && c.G < 0.4f && c.B < 0.35f);            // the equipped car's red paint
        int yellow = Count(shot, (0, 350, 300, 600), c => c.R > 0.45f && c.G > 0.7f * c.R && c.G < 0.9f * c.R && c.B < 0.25f * c.R + 0.05f); // the second owned car
        int dark = Count(shot, Stand, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.14f);           // silhouette and tyres
        Assert.True(red > 3000, $"red {red}");
        Assert.True(yellow > 1500, $"yellow {yellow}");
        Assert.True(dark > 8000, $"dark {dark}");
        int ink = Count(shot, PriceText, c => c.R > 0.9f && c.G > 0.88f && c.B > 0.8f);
        Assert.True(ink > 60, $"price text {ink}");
    }

    [WindowFact]
    public void ThirdTier_OwnsNothing_SoNoCarShowsItsColours_AndThePriceIsMarkedUnaffordable()
    {
        var shot = Take("shop-tier3");
        // The third tier's cars are purple, brown and black-and-gold: not owned, none of their paint may show.
        int purple = Count(shot, Stand, c => c.B > 0.6f && c.G < 0.35f && c.R > 0.4f);
        int dark = Count(shot, Stand, c => MathF.Max(c.R, MathF.Max(c.G, c.B)) < 0.14f);
        Assert.True(purple < 20, $"purple {purple}");
        Assert.True(dark > 15000, $"dark {dark}");
        int warning = Count(shot, PriceText, c => c.R > 0.85f && c.G is > 0.35f and < 0.65f && c.B is > 0.3f and < 0.6f);
        int ink = Count(shot, PriceText, c => c.R > 0.9f && c.G > 0.88f && c.B > 0.8f);
        Assert.True(warning > 60, $"unaffordable price text {warning}");
        Assert.True(ink < 10, $"white price text {ink}");
    }

    [WindowFact]
    public void BuyMidWay_TheWonCarHopsInItsColoursAboveTheStand()
    {
        var shot = Take("shop-buy");
        // The first tier's third car is green; mid-hop it is shown owned, above where it stood.
        int green = Count(shot, (0, 250, 720, 650), c => c.G > 0.5f && c.R < 0.45f && c.B < 0.55f);
        Assert.True(green > 2000, $"green {green}");
        // The name stays hidden until the car lands.
        int nameInk = Count(shot, (200, 940, 520, 1000), c => c.R > 0.9f && c.G > 0.88f && c.B > 0.8f);
        Assert.True(nameInk > 0 && nameInk < 700, $"name text {nameInk}");
    }

    Screenshot Take(string screen)
    {
        var file = dir.File(screen + ".png");
        var (code, stdout, stderr) = DesktopProcess.Run(["--screen", screen, "--screenshot", file]);
        Assert.True(code == 0, $"exit {code}: {stderr}\n{stdout}");
        Assert.Contains($"Screen '{screen}' arranged", stdout + stderr);
        if (Environment.GetEnvironmentVariable("SLINGWAY_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.Copy(file, Path.Combine(folder, screen + ".png"), overwrite: true);
        }
        return Screenshot.Load(file);
    }

    static int Count(Screenshot shot, (int X0, int Y0, int X1, int Y1) area, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
                if (match(shot[x, y])) n++;
        return n;
    }
}
