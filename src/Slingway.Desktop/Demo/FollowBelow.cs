using System.Numerics;
using Slingway.Engine;

namespace Slingway.Desktop.Demo;

/// <summary>Keeps its object on the ground under a target, so the dust rises where the ball lands.</summary>
public sealed class FollowBelow : Component
{
    public Transform? Target { get; set; }

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, 0.1f, p.Z);
    }
}
