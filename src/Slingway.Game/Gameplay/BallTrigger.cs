using Slingway.Engine;
using Slingway.Engine.Physics;

namespace Slingway.Game.Gameplay;

/// <summary>
/// A sensor that notices the player's car while a run is in progress: entry and exit reach subclasses, code
/// (<see cref="triggerEnter"/>, <see cref="triggerExit"/>) and content events.
/// </summary>
public class BallTrigger : Component, ILevelElement
{
    public bool oneTimeTrigger;
    public ContentEvent onTriggerEnterEvent = new();
    public ContentEvent onTriggerExitEvent = new();
    public ContentEvent onReseted = new();

    protected PlayerBall? ball;
    private bool triggered;
    private bool reacting;
    private bool inside;

    public event Action<PlayerBall>? triggerEnter;
    public event Action<PlayerBall>? triggerExit;

    public bool Triggered => triggered;
    /// <summary>The car is inside the sensor now.</summary>
    public bool BallInside => inside;
    public PlayerBall? Ball => ball;

    public virtual void InitElement(LevelBase level) { }

    public virtual void ResetElement()
    {
        if (ball is not null && inside) OnBallExit(ball);
        onReseted.Invoke(this);
        ball = null;
        inside = false;
        triggered = false;
    }

    /// <summary>Each run starts armed: a one-time trigger fired in a failed try fires again in the retry.</summary>
    public virtual void StartElement()
    {
        reacting = true;
        triggered = false;
    }
    public virtual void StopElement() => reacting = false;
    public virtual void UpdateTime(float time) { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!reacting) return;
        var car = FindBall(other);
        if (car is null || (oneTimeTrigger && triggered)) return;
        ball = car;
        inside = true;
        OnBallEnter(car);
        triggerEnter?.Invoke(car);
        onTriggerEnterEvent.Invoke(this);
        triggered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!reacting) return;
        var car = FindBall(other);
        if (car is null) return;
        inside = false;
        OnBallExit(car);
        triggerExit?.Invoke(car);
        onTriggerExitEvent.Invoke(this);
    }

    protected virtual void OnBallEnter(PlayerBall car) { }
    protected virtual void OnBallExit(PlayerBall car) { }

    /// <summary>The car a collider belongs to (through its body), if any.</summary>
    public static PlayerBall? FindBall(Collider other) =>
        other.AttachedRigidbody?.GetComponent<PlayerBall>() ?? other.GetComponentInParent<PlayerBall>();
}
