using System.Numerics;
using Slingway.Engine;
using Slingway.Engine.Animation;
using Slingway.Engine.Rendering;
using Slingway.Engine.UI;

namespace Slingway.Game.Gameplay.Slingshot;

/// <summary>
/// The power bar beside the drag: a marker at the pouch, the percentage between the start and the marker, and a
/// colour that tells how close the launch is to the chunk's desired power.
/// </summary>
public sealed class PowerInputVisuals : Component
{
    public Color neutralColor = Color.White;
    /// <summary>Distance from the desired power (in units of the front power) → colour.</summary>
    public Gradient? desiredPowerDistanceGradient;
    public List<Renderer> bar = new();
    public Text? text;
    /// <summary>Pieces along the visual's local z: the fixed start, the moving end marker, the text, two arm pieces.</summary>
    public Transform? start, end, textHolder, startArm, endArm;

    public Color CurrentColor { get; private set; } = Color.White;

    public void UpdateVisuals(Vector3 endPos, float percent, float desiredPowerDistance)
    {
        var color = desiredPowerDistance < 0f || desiredPowerDistanceGradient is null
            ? neutralColor
            : desiredPowerDistanceGradient.Evaluate(desiredPowerDistance);
        CurrentColor = color;
        foreach (var r in bar)
            if (r is not null) r.Material.Color = color;
        if (text is not null)
        {
            text.Color = color;
            text.Value = HintTexts.Percent(percent < SlingShotMath.ReleaseThreshold ? 0 : Mathf.RoundToInt(percent * 100f));
        }

        float startZ = start?.LocalPosition.Z ?? 0f;
        float endZ = Transform.InverseTransformPoint(endPos).Z;
        if (end is not null) end.LocalPosition = WithZ(end.LocalPosition, endZ);
        float c = endZ - startZ;
        if (textHolder is not null) textHolder.LocalPosition = WithZ(textHolder.LocalPosition, startZ + c * 0.5f);
        if (startArm is not null)
        {
            startArm.LocalScale = WithX(startArm.LocalScale, c / 3f);
            startArm.LocalPosition = WithZ(startArm.LocalPosition, startZ + c / 6f);
        }
        if (endArm is not null)
        {
            endArm.LocalScale = WithX(endArm.LocalScale, c / 3f);
            endArm.LocalPosition = WithZ(endArm.LocalPosition, endZ - c / 6f);
        }
    }

    private static Vector3 WithZ(Vector3 v, float z) => new(v.X, v.Y, z);
    private static Vector3 WithX(Vector3 v, float x) => new(x, v.Y, v.Z);
}
