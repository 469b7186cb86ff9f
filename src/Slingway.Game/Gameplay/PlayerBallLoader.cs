using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>Which car the player drives: the car shop registers one; without a shop the default car is used.</summary>
public interface IEquippedCarSource
{
    /// <summary>Resource path of the equipped car's gameplay template.</summary>
    string GameplayTemplate { get; }
}

/// <summary>Loads the equipped car into the level on first use and hands it to the level controller.</summary>
public sealed class PlayerBallLoader : SceneSingleton<PlayerBallLoader>
{
    public string defaultCarTemplate = "Prefabs/Cars/Car";

    private PlayerBall? playerBall;

    public bool PlayerCarLoaded => playerBall is not null;

    public PlayerBall? PlayerBall
    {
        get
        {
            if (playerBall is { IsDestroyed: false }) return playerBall;
            var path = Registry.Get<IEquippedCarSource>()?.GameplayTemplate ?? defaultCarTemplate;
            playerBall = Load(path);
            // A broken equipped car must not leave the level without one: the default car flies instead.
            if (playerBall is null && path != defaultCarTemplate) playerBall = Load(defaultCarTemplate);
            if (playerBall is null) return null;
            LevelBase.Instance?.AddElement(playerBall.GameObject);
            return playerBall;
        }
    }

    private PlayerBall? Load(string path)
    {
        var go = Engine.Instantiate(path, Transform);
        var ball = go?.GetComponentInChildren<PlayerBall>();
        if (ball is null)
        {
            EngineLog.Error($"Car template '{path}' is missing or has no PlayerBall");
            if (go is not null) go.Destroy();
        }
        return ball;
    }
}
