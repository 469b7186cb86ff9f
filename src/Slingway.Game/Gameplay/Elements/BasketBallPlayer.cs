using Slingway.Engine;
using Slingway.Engine.Animation;

namespace Slingway.Game.Gameplay.Elements;

/// <summary>A figure beside a hoop that reaches for and looks at the flying car.</summary>
public sealed class BasketBallPlayer : Component
{
    public ReachRig? rig;
    /// <summary>The point the rig aims at; moved to the car every frame.</summary>
    public Transform? ballTarget;
    public float RightHandWeight = 1f;
    public float LeftHandWeight = 1f;
    public float LookAtWeight = 1f;

    protected override void Awake()
    {
        rig ??= GameObject.GetComponentInChildren<ReachRig>();
        if (rig is not null && ballTarget is not null) rig.Target = ballTarget;
    }

    // Update runs before the rig's LateUpdate, so the rig solves for this frame's car position.
    protected override void Update()
    {
        if (rig is null || ballTarget is null) return;
        if (PlayerBall.Current is { } car) ballTarget.Position = car.Transform.Position;
        rig.Target = ballTarget;
        rig.RightHandWeight = RightHandWeight;
        rig.LeftHandWeight = LeftHandWeight;
        rig.LookAtWeight = LookAtWeight;
    }
}
