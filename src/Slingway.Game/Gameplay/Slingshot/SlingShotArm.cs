using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Physics;
using Slingway.Engine.Rendering;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// One elastic arm of the slingshot: a spring from the arm to a point of the pouch, drawn as a two-point line from
/// the anchor to the connected anchor every frame while connected.
/// </summary>
public sealed class SlingShotArm : Component
{
    /// <summary>The band; found on this object when not set.</summary>
    public LineRenderer? line;
    /// <summary>Spring strength while the band holds the pouch after a launch.</summary>
    public float spring = 1f;
    public float damper = 0.2f;

    private SpringJoint? joint;
    private bool isConnected;

    public bool IsConnected => isConnected;

    public SpringJoint Joint => joint ??= GetComponent<SpringJoint>() ?? AddComponent<SpringJoint>();

    /// <summary>Where the band leaves the arm, in world space.</summary>
    public Vector3 AnchorPosition => Joint.AnchorWorldPosition;

    /// <summary>Where the band meets the pouch, in world space.</summary>
    public Vector3 ConnectedAnchorPosition => Joint.ConnectedAnchorWorldPosition;

    /// <summary>Ties the band to <paramref name="body"/> at <paramref name="localAnchor"/> (local to the body).</summary>
    public void Connect(Rigidbody body, Vector3 localAnchor)
    {
        var j = Joint;
        j.ConnectedBody = body;
        j.ConnectedAnchor = localAnchor;
        j.Damper = damper;
        isConnected = true;
        if (line is null) line = GetComponent<LineRenderer>();
        if (line is not null) line.Visible = true;
        DrawLine();
    }

    public void Disconnect()
    {
        isConnected = false;
        Joint.ConnectedBody = null;
        Joint.Spring = 0f;
    }

    /// <summary>0 lets the pouch move freely while aiming; the authored strength pulls it back after a launch.</summary>
    public void SetSpring(float strength) => Joint.Spring = strength;

    protected override void LateUpdate()
    {
        if (isConnected) DrawLine();
    }

    private void DrawLine()
    {
        if (line is null) return;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetPosition(0, AnchorPosition);
        line.SetPosition(1, ConnectedAnchorPosition);
    }
}
