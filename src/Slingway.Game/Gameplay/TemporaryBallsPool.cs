using Slingway.Engine;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay;

/// <summary>The copies of the car left on the road after failed tries; every level reset puts them away.</summary>
public sealed class TemporaryBallsPool : SceneSingleton<TemporaryBallsPool>, ILevelElement
{
    /// <summary>A template with a <see cref="PlayerBallObstacle"/>; copies are made from it as needed.</summary>
    public string obstacleTemplate = "Prefabs/CarCopy";

    private readonly List<PlayerBallObstacle> free = new();
    private readonly List<PlayerBallObstacle> used = new();

    public int InUse => used.Count;

    /// <summary>Leaves a copy of the car where the car is now.</summary>
    public void SwapBalls()
    {
        var car = PlayerBall.Current;
        if (car is null) return;
        var copy = Take();
        if (copy is null) return;
        copy.GameObject.SetActive(true);
        copy.CopyFrom(car);
        copy.SwapBalls(car);
        used.Add(copy);
    }

    private PlayerBallObstacle? Take()
    {
        if (free.Count > 0)
        {
            var c = free[^1];
            free.RemoveAt(free.Count - 1);
            return c;
        }
        var go = Engine.Instantiate(obstacleTemplate, Transform);
        var obstacle = go?.GetComponent<PlayerBallObstacle>();
        if (go is not null && obstacle is null)
        {
            Slingway.Engine.Diagnostics.EngineLog.Error($"'{obstacleTemplate}' has no PlayerBallObstacle");
            go.Destroy();
        }
        return obstacle;
    }

    public void InitElement(LevelBase level) { }

    public void ResetElement()
    {
        foreach (var c in used)
        {
            c.Body.IsKinematic = true;
            c.GameObject.SetActive(false);
            free.Add(c);
        }
        used.Clear();
    }

    public void StartElement() { }
    public void StopElement() { }
    public void UpdateTime(float time) { }
}
