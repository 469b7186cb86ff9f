using System.Numerics;
using Slingway.Engine;

namespace Slingway.Game.UI.Effects;

/// <summary>Attaches its object to <see cref="OnStartTransformParent"/> when it starts: as a child, or with
/// <see cref="TrackParentPosition"/> by following the target's transform of where it started, without being its child.</summary>
public sealed class ParentChanger : Component
{
    public Transform? OnStartTransformParent;
    public bool TrackParentPosition;

    public bool TrackParentPositionValue { get => TrackParentPosition; set => TrackParentPosition = value; }

    public Vector3 startLocalPos { get; private set; }

    protected override void Start()
    {
        if (OnStartTransformParent is null)
        {
            Enabled = false;
            return;
        }
        if (!TrackParentPosition)
        {
            Transform.SetParent(OnStartTransformParent, worldPositionStays: true);
            return;
        }
        startLocalPos = OnStartTransformParent.InverseTransformPoint(Transform.Position);
    }

    protected override void LateUpdate()
    {
        if (!TrackParentPosition || OnStartTransformParent is null || OnStartTransformParent.GameObject.IsDestroyed) return;
        Transform.Position = OnStartTransformParent.TransformPoint(startLocalPos);
    }
}
