using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>
/// Base of the roads: keeps the set of the car's colliders inside its trigger while a run is started. The road holds
/// the car while any car collider is inside, and lets go only when the last one leaves. A road may be covered by
/// several trigger volumes: a car collider counts as inside until it has left every one it entered.
/// </summary>
public class WheelsInteraction : Slingway.Engine.Component, ILevelElement
{
    private readonly Dictionary<Collider, int> inside = new();
    private bool started;

    protected PlayerBall? car;

    public bool Triggering { get; private set; }
    public int CollidersInside => inside.Count;

    public virtual void InitElement(LevelBase level) { }

    public virtual void ResetElement() => Release();

    public virtual void StartElement() => started = true;

    /// <summary>A stopped run puts the car back on the slingshot without exits being counted: let go of it now.</summary>
    public virtual void StopElement()
    {
        started = false;
        Release();
    }

    public virtual void UpdateTime(float time) { }

    private void Release()
    {
        inside.Clear();
        Triggering = false;
        OnWheelsExit();
        car = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!started) return;
        var ball = BallTrigger.FindBall(other);
        if (ball is null) return;
        inside.TryGetValue(other, out int volumes);
        inside[other] = volumes + 1;
        if (volumes > 0) return;
        car = ball;
        bool first = !Triggering;
        Triggering = true;
        // Only the first collider in takes hold: a second one must not overwrite what the first saved.
        if (first) OnWheelsEnter(ball);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!started || !inside.TryGetValue(other, out int volumes)) return;
        if (volumes > 1)
        {
            inside[other] = volumes - 1;
            return;
        }
        inside.Remove(other);
        if (inside.Count > 0) return;
        Triggering = false;
        OnWheelsExit();
    }

    protected virtual void OnWheelsEnter(PlayerBall ball) { }
    protected virtual void OnWheelsExit() { }
}
