using System.Numerics;
using Slingway.Engine;

namespace Slingway.Game.Core.Utilities;

/// <summary>Snapshots, blends and resets of transforms.</summary>
public static class TransformUtils
{
    /// <summary>World: position, rotation and world scale; self: the local values.</summary>
    public static TransformData Save(Transform target, Space space) =>
        space == Space.World
            ? new TransformData(target.Position, target.Rotation, target.LossyScale)
            : new TransformData(target.LocalPosition, target.LocalRotation, target.LocalScale);

    /// <summary>Sets position and rotation in <paramref name="space"/>; the scale is always set as the local scale.</summary>
    public static void Load(Transform target, TransformData data, Space space)
    {
        if (space == Space.World)
            target.SetPositionAndRotation(data.Position, data.Rotation);
        else
            target.SetLocalPositionAndRotation(data.Position, data.Rotation);
        target.LocalScale = data.Scale;
    }

    /// <summary>
    /// World position and rotation blended linearly (rotation normalised); the scale is <paramref name="from"/>'s
    /// world scale expressed in the space of <paramref name="to"/>'s parent.
    /// </summary>
    public static TransformData Lerp(Transform from, Transform to, float t)
    {
        var position = Vector3.Lerp(from.Position, to.Position, t);
        var rotation = Quaternion.Normalize(Quaternion.Lerp(from.Rotation, to.Rotation, t));
        var parentScale = to.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(
            Divide(from.LossyScale.X, parentScale.X),
            Divide(from.LossyScale.Y, parentScale.Y),
            Divide(from.LossyScale.Z, parentScale.Z));
        return new TransformData(position, rotation, scale);
    }

    /// <summary>Gives <paramref name="to"/> the local placement <paramref name="from"/> has, keeping its own parent.</summary>
    public static void CopyTransform(Transform from, Transform to)
    {
        var parent = to.Parent;
        to.SetParent(from.Parent, worldPositionStays: false);
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        to.LocalPosition = from.LocalPosition;
        to.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>World: origin and no rotation; self: local origin, no rotation and unit scale.</summary>
    public static void ResetTransform(Transform target, Space space)
    {
        if (space == Space.World)
        {
            target.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            return;
        }
        target.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        target.LocalScale = Vector3.One;
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
