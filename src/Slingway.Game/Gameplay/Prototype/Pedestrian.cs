using Slingway.Engine;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Navigation;
using Slingway.Game.Core.Utilities;

namespace Slingway.Game.Gameplay.Prototype;

/// <summary>
/// Walks back and forth between two sides: to a random child of <see cref="leftPoints"/>, then of
/// <see cref="rightPoints"/>, and so on, slowed with the gameplay time scale.
/// </summary>
public sealed class Pedestrian : Component
{
    public const float ArriveDistance = 0.1f;

    public Transform? leftPoints;
    public Transform? rightPoints;
    public NavAgent? agent;
    /// <summary>Seeds the point choice; 0 picks a fresh seed.</summary>
    public int seed;

    private float initialSpeed;
    private bool goingLeft;
    private Random random = new();

    public bool GoingLeft => goingLeft;

    protected override void Start()
    {
        agent ??= GameObject.GetComponent<NavAgent>();
        if (agent is null)
        {
            EngineLog.Warning($"Pedestrian '{GameObject.Name}': no NavAgent; it stands still.");
            return;
        }
        if (seed != 0) random = new Random(seed);
        initialSpeed = agent.Speed;
        goingLeft = true;
        PickPoint();
    }

    protected override void Update()
    {
        if (agent is null) return;
        agent.Speed = initialSpeed * TimeManager.GameplayTimeScale;
        if (agent.HasDestination && agent.RemainingDistance < ArriveDistance)
        {
            goingLeft = !goingLeft;
            PickPoint();
        }
    }

    private void PickPoint()
    {
        var side = goingLeft ? leftPoints : rightPoints;
        if (side is null || side.ChildCount == 0)
        {
            EngineLog.Warning($"Pedestrian '{GameObject.Name}': the {(goingLeft ? "left" : "right")} side has no points.");
            agent!.Stop();
            return;
        }
        agent!.SetDestination(side.GetChild(random.Next(side.ChildCount)).Position);
    }
}
