using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>
/// Base of the roads: keeps the set of the car's colliders inside its trigger while a run is started. The road holds
/// the car while any car collider is inside, and lets go only when the last one leaves.
/// </summary>
public class WheelsInteraction : Slingway.Engine.Component, ILevelElement
{
    private readonly HashSet<Collider> inside = new();
    private bool started;

    protected PlayerBall? car;

    public bool Triggering { get; private set; }
    public int CollidersInside => inside.Count;

    public virtual void InitElement(LevelBase level) { }

    public virtual void ResetElement()
    {
        inside.Clear();
        Triggering = false;
        OnWheelsExit();
        car = null;
    }

    public virtual void StartElement() => started = true;
    public virtual void StopElement() => started = false;
    public virtual void UpdateTime(float time) { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!started) return;
        var ball = BallTrigger.FindBall(other);
        if (ball is null || !inside.Add(other)) return;
        car = ball;
        bool first = !Triggering;
        Triggering = true;
        // Only the first collider in takes hold: a second one must not overwrite what the first saved.
        if (first) OnWheelsEnter(ball);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!started || !inside.Remove(other)) return;
        if (inside.Count > 0) return;
        Triggering = false;
        OnWheelsExit();
    }

    protected virtual void OnWheelsEnter(PlayerBall ball) { }
    protected virtual void OnWheelsExit() { }
}
