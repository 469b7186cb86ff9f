using Slingway.Engine;
using Slingway.Engine.UI;
using Slingway.Game.DevFlow;

namespace Slingway.Game.Tests.DevFlow;

/// <summary>
/// The portrait layouts in a landscape window: every canvas of a level, its praise texts and the development HUD
/// keep their whole reference layout on screen, so the status text no longer grows over the hoop.
/// </summary>
public sealed class LandscapeLayoutTests : IDisposable
{
    private readonly IDisposable scope = Registry.BeginScope();

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryCanvasOfALevel_KeepsItsLayoutInsideALandscapeWindow(int world)
    {
        using var session = LevelSession.Open(world, 0);
        DevelopmentFlow.Install(session.Engine);
        session.Engine.Instantiate("Prefabs/Elements/PraiseTexts");
        session.Host.RunFrames(2);

        var scalers = new List<CanvasScaler>();
        session.Engine.FindObjectsOfType(scalers, includeInactive: true);
        Assert.True(scalers.Count >= 2, $"{scalers.Count} canvases");
        // The loading page and waiting screen lay themselves out for the window's shape instead.
        scalers.RemoveAll(s => s.GameObject.Name is "LoadingPage" or "WaitingScreen");
        foreach (var scaler in scalers)
        {
            float scale = scaler.ComputeScale(1280, 720);
            var layout = scaler.ReferenceResolution * scale;
            Assert.True(layout.X <= 1280.5f && layout.Y <= 720.5f, $"{scaler.GameObject.Name}: {layout} in 1280x720");
            // A portrait window keeps the layout it was authored at.
            Assert.Equal(1f, scaler.ComputeScale(720, 1280), 3);
        }
    }
}
