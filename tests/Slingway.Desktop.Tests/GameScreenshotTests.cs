/*
 * Plays the opening level in a 720 by 1280 window and judges one mid-flight picture by its
 * colours. The test steps the game a frame at a time until the slingshot is ready and the loading
 * page has gone, queues a full drag, and waits for the car to climb. World positions of the car,
 * road and hoop are then projected through the main camera to find the pixels to read. The
 * registry is reset before and after, so singletons do not pass between tests.
 */
using Slingway.Game.UI.Screens;
using System.Numerics;
using Slingway.Engine.Input;
using Slingway.Engine.Raylib.Tests;
using Slingway.Engine.Rendering;
using Slingway.Engine;
using Slingway.Game.Core.States;
using Slingway.Game.DevFlow;
using Slingway.Game.Gameplay;

namespace Slingway.Desktop.Tests;

/// <summary>The first level in a real window: a full drag, and a picture taken while the car flies.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreenshotTests : IDisposable
{
    public GameScreenshotTests() => Registry.Reset();

    public void Dispose() => Registry.Reset();

    [WindowFact]
    public void MidFlight_TheCarTheRoadAndTheHoopAreDrawn()
    {
        using var window = new WindowedScene(720, 1280);
        var engine = window.Engine;
        LevelSession.StartLevel(engine, 0, 0);
        engine.Input.Source = new ScriptedInputSource();
        // The loop ends on the state or after 120 frames, whichever comes first, so the assertion
        // below tells the two apart.
        for (int i = 0; i < 120 && GameController.Instance!.CurrentGameState != GameState.SLING_SHOT; i++) window.Host.Run(1);
        Assert.Equal(GameState.SLING_SHOT, GameController.Instance!.CurrentGameState);
        // The loading page stays up until every material of the level was drawn once, then fades.
        for (int i = 0; i < 300 && LoadingPage.IsShowed; i++) window.Host.Run(1);
        Assert.False(LoadingPage.IsShowed, "the loading page never lifted");

        Assert.True(LevelShooter.QueueDrag(engine, 0f, 1f));
        var car = PlayerBallLoader.Instance?.PlayerBall ?? throw new InvalidOperationException($"no car; loader {PlayerBallLoader.Instance is not null}, scene {engine.Scenes.ActiveScene.Name}");
        // Off the ramp and climbing towards the hoop.
        for (int i = 0; i < 400 && !(GameController.Instance.CurrentGameState == GameState.GAMEPLAY && car.Body.Position.Y > 3f); i++) window.Host.Run(1);
        // The wait also ends after 400 frames, so the height is tested again; a car that stayed
        // low fails here and not at a colour check.
        Assert.True(car.Body.Position.Y > 3f, $"the car is not in the air: {car.Body.Position}");

        var shot = window.Render(1);
        // SLINGWAY_SHOTS names a folder to keep the picture in, for people to look at.
        if (Environment.GetEnvironmentVariable("SLINGWAY_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            window.Host.RequestScreenshot(Path.Combine(folder, "mid-flight.png"));
            window.Host.Run(1);
        }
        var camera = engine.Rendering.MainCamera!;
        Color At(Vector3 world, string what)
        {
            // A point behind the camera can still project to coordinates within the window, so
            // depth is checked along with the edges before the pixel is read.
            var p = camera.WorldToScreenPoint(world);
            Assert.True(p.Z > 0 && p.X is >= 0 and < 720 && p.Y is >= 0 and < 1280, $"{what} is off screen at {p}");
            return shot.At(p);
        }

        var body = At(car.Body.Position, "the car");
        // Red has to dominate, not just be bright: with red at 0.8, green and blue must each stay
        // below 0.5.
        Assert.True(body.R > 0.45f && body.R > 1.6f * body.G && body.R > 1.6f * body.B, $"car {body}");

        var chunk = LevelChunk.CurrentChunk!.Transform.Position;
        var road = At(chunk + new Vector3(2.3f, 0f, 2.5f), "the road");
        // Accepts a dull grey with a slight blue cast: (0.35, 0.36, 0.42) passes, while a pale
        // surface fails on green.
        Assert.True(MathF.Abs(road.R - road.G) < 0.08f && road.B - road.R < 0.25f && road.G < 0.6f, $"road {road} at {camera.WorldToScreenPoint(chunk + new Vector3(2.3f, 0f, 2.5f))}");

        var hoop = MetaTrigger.Instance!.Transform.Position;
        var board = At(hoop + new Vector3(1.6f, 2.0f, 2.7f), "the hoop's board");
        Assert.True(board.R > 0.7f && board.G > 0.7f && board.B > 0.7f, $"board {board}");
        var sky = shot[360, 5];
        Assert.False(Screenshot.Near(board, sky, 0.05f), "the board is lost in the sky");
    }
}
