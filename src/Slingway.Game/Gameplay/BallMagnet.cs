using System.Numerics;

namespace Slingway.Game.Gameplay;

/// <summary>Pulls the car toward itself while the car is inside; the hoop's "above" notice, exit and stop let go.</summary>
public sealed class BallMagnet : BallTrigger
{
    public float power = 1f;
    private bool grab;

    public bool Grabbing => grab;

    protected override void OnBallEnter(PlayerBall car) { if (Enabled) grab = true; }
    protected override void OnBallExit(PlayerBall car) => grab = false;

    public override void StopElement()
    {
        grab = false;
        base.StopElement();
    }

    public override void InitElement(LevelBase level)
    {
        base.InitElement(level);
        if (MetaTrigger.Instance is { } hoop) hoop.aboveTriggered += () => grab = false;
    }

    protected override void FixedUpdate()
    {
        if (!grab || ball is null) return;
        var body = ball.Body;
        float t = Math.Clamp(Engine.Time.FixedDeltaTime * power, 0f, 1f);
        body.MovePosition(Vector3.Lerp(body.Position, Transform.Position, t));
    }
}
