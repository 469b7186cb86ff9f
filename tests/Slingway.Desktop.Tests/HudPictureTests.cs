using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Game.UI.Hud;

namespace Slingway.Desktop.Tests;

/// <summary>The HUD's pictures as <c>--screen</c> takes them, read where a player looks.</summary>
[Collection(WindowCollection.Name)]
public sealed class HudPictureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-hud-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Screenshot Take(string screen, int width, int height)
    {
        var file = Path.Combine(folder, $"{screen}-{width}x{height}.png");
        var (code, _, stderr) = DesktopProcess.Run(["--screen", screen, "--size", $"{width}x{height}", "--screenshot", file]);
        Assert.True(code == Program.ExitOk, $"exit {code}: {stderr}");
        return Screenshot.Load(file);
    }

    // The HUD's canvas keeps its whole portrait layout in the window: the smaller of the two ratios.
    private static float Scale(int width, int height) => MathF.Min(width / 720f, height / 1280f);

    private static bool Gold(Color c) => c.R > 0.85f && c.G is > 0.5f and < 0.92f && c.B < 0.45f;

    [WindowTheory]
    [InlineData("hud", 720, 1280)]
    [InlineData("hud", 1280, 720)]
    [InlineData("hud", 360, 640)]
    // Over the results' backdrop the wallet the coins fly to stays bright.
    [InlineData("hud-won", 720, 1280)]
    public void TheHudPicture_HasTheWalletsCoinInTheTopLeftCorner(string screen, int width, int height)
    {
        var shot = Take(screen, width, height);
        float s = Scale(width, height);
        var coin = shot[(int)(s * (HudView.SideMargin + 40f)), (int)(s * (HudView.TopMargin + HudView.WalletSize.Y / 2f + 6f))];
        Assert.True(Gold(coin), $"no coin at the wallet: {coin}");
    }

    [WindowFact]
    public void TheInfoPicture_ShowsTheMessageOnItsPlate()
    {
        var shot = Take("hud-info", 720, 1280);
        // The plate sits 330 below the middle; its text row has light ink on the dark plate.
        int y = 640 + 330, ink = 0, plate = 0;
        for (int x = 80; x < 640; x++)
        {
            var c = shot[x, y];
            if (c.R > 0.85f && c.G > 0.85f && c.B > 0.8f) ink++;
            else if (c.R < 0.25f && c.G < 0.35f && c.B < 0.45f) plate++;
        }
        Assert.True(ink > 40, $"{ink} ink pixels along the message");
        Assert.True(plate > 200, $"{plate} plate pixels along the message");
    }
}

/// <summary>A theory that needs a display; skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.SkipReason;
}
