using Slingway.Game.UI.Screens;
using Slingway.Engine;
using Slingway.Engine.Input;
using Slingway.Engine.Raylib.Tests;
using Slingway.Game.Audio.Quality;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;

namespace Slingway.Desktop.Tests;

/// <summary>The first level's aiming frame at ULTRA and at LOW, with the game held still between the pictures.</summary>
[Collection(WindowCollection.Name)]
public sealed class QualityScreenshotTests : IDisposable
{
    public QualityScreenshotTests() => Registry.Reset();

    public void Dispose() => Registry.Reset();

    [WindowFact]
    public void LowAndUltra_DrawTheSameFrameDifferently()
    {
        using var window = new WindowedScene(720, 1280);
        var engine = window.Engine;
        LevelSession.StartLevel(engine, 0, 0);
        engine.Input.Source = new ScriptedInputSource();
        for (int i = 0; i < 120 && GameController.Instance!.CurrentGameState != GameState.SLING_SHOT; i++) window.Host.Run(1);
        Assert.Equal(GameState.SLING_SHOT, GameController.Instance!.CurrentGameState);
        // The loading page stays up until every material of the level was drawn once, then fades.
        for (int i = 0; i < 300 && LoadingPage.IsShowed; i++) window.Host.Run(1);
        Assert.False(LoadingPage.IsShowed, "the loading page never lifted");
        window.Host.Run(30);
        engine.Time.TimeScale = 0f;

        var quality = QualitySettingsController.Instance;
        quality.QualityLevel = (int)QualityType.ULTRA;
        var ultra = window.Render(2);
        var ultraAgain = window.Render(1);
        quality.QualityLevel = (int)QualityType.LOW;
        var low = window.Render(1);
        Assert.Equal((504, 896), window.Host.Scene.LastSceneSize);

        // Held still, two ULTRA frames are alike; the LOW one differs from them along every edge.
        int noise = Differing(ultra, ultraAgain);
        int changed = Differing(ultra, low);
        Assert.True(changed > 4000 && changed > 20 * (noise + 1), $"LOW vs ULTRA: {changed} pixels differ; ULTRA vs ULTRA: {noise}");
        // LOW is the softer picture of the same scene.
        int sharpUltra = HardSteps(ultra), sharpLow = HardSteps(low);
        Assert.True(sharpLow < 0.75 * sharpUltra, $"hard steps LOW {sharpLow}, ULTRA {sharpUltra}");
        Assert.True(Math.Abs(Mean(low) - Mean(ultra)) < 0.02, $"mean brightness LOW {Mean(low):F3}, ULTRA {Mean(ultra):F3}");
    }

    private static int Differing(Screenshot a, Screenshot b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!Screenshot.Near(a[x, y], b[x, y], 0.06f)) n++;
        return n;
    }

    // Horizontal neighbours a big brightness step apart: a crisp edge is one such step, a softened one spreads it
    // over several smaller ones.
    private static int HardSteps(Screenshot s)
    {
        int n = 0;
        for (int y = 0; y < s.Height; y++)
            for (int x = 1; x < s.Width; x++)
                if (Math.Abs(Brightness(s[x, y]) - Brightness(s[x - 1, y])) > 0.2f) n++;
        return n;
    }

    private static double Mean(Screenshot s)
    {
        double sum = 0;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                sum += Brightness(s[x, y]);
        return sum / (s.Width * s.Height);
    }

    private static float Brightness(Engine.Color c) => (c.R + c.G + c.B) / 3f;
}
