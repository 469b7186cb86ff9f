using System.Numerics;

namespace Slingway.Engine.Animation;

/// <summary>
/// A small aim rig: the right hand, left hand and head bones each turn their forward (+Z) toward
/// <see cref="Target"/>, blended from their rest pose by a weight 0..1. Runs after animation (LateUpdate) and
/// always starts from the rest pose, so weights never accumulate across frames.
/// </summary>
public sealed class ReachRig : Component
{
    public Transform? RightHand;
    public Transform? LeftHand;
    public Transform? Head;
    public Transform? Target;

    private float rightHandWeight;
    private float leftHandWeight;
    private float lookAtWeight;
    private Quaternion rightRest = Quaternion.Identity;
    private Quaternion leftRest = Quaternion.Identity;
    private Quaternion headRest = Quaternion.Identity;
    private bool restCaptured;

    public float RightHandWeight { get => rightHandWeight; set => rightHandWeight = Mathf.Clamp01(Finite(value)); }
    public float LeftHandWeight { get => leftHandWeight; set => leftHandWeight = Mathf.Clamp01(Finite(value)); }
    public float LookAtWeight { get => lookAtWeight; set => lookAtWeight = Mathf.Clamp01(Finite(value)); }

    protected override void Start() => CaptureRest();

    /// <summary>Takes the bones' current local rotations as the pose weight 0 returns to.</summary>
    public void CaptureRest()
    {
        if (RightHand is not null) rightRest = RightHand.LocalRotation;
        if (LeftHand is not null) leftRest = LeftHand.LocalRotation;
        if (Head is not null) headRest = Head.LocalRotation;
        restCaptured = true;
    }

    protected override void LateUpdate() => Solve();

    /// <summary>Poses the bones for the current target and weights.</summary>
    public void Solve()
    {
        if (!restCaptured) CaptureRest();
        if (Target is null) return;
        var target = Target.Position;
        Aim(RightHand, rightRest, rightHandWeight, target);
        Aim(LeftHand, leftRest, leftHandWeight, target);
        Aim(Head, headRest, lookAtWeight, target);
    }

    private static void Aim(Transform? bone, Quaternion restLocal, float weight, Vector3 target)
    {
        if (bone is null) return;
        var parentRotation = bone.Parent?.Rotation ?? Quaternion.Identity;
        var rest = Quaternion.Normalize(parentRotation * restLocal);
        var toTarget = target - bone.Position;
        if (weight <= 0f || toTarget.LengthSquared() < 1e-8f)
        {
            bone.LocalRotation = restLocal;
            return;
        }
        var aimed = FromTo(Vector3.Transform(Vector3.UnitZ, rest), Vector3.Normalize(toTarget)) * rest;
        var world = Quaternion.Slerp(rest, Quaternion.Normalize(aimed), weight);
        bone.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * world);
    }

    // The shortest rotation taking unit vector a onto unit vector b.
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
