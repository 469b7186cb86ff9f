/*
 * These tests check how ReachRig turns bones toward a target by weight, starting from the pose
 * they rest in. Each builds a small hierarchy, assigns bones, target and weights, steps the host
 * so that the rig solves, and then compares the world direction of the bones.
 */
using System.Numerics;
using Slingway.Engine.Animation;

namespace Slingway.Engine.Tests.Animation;

public class ReachRigTests
{
    // A shoulder on a turned body whose arm rests pointing down, and a target straight ahead of it at shoulder height.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(3f, 90f)] // clamped to 1
    public void Turns_the_bone_from_rest_toward_the_target_by_its_weight(float weight, float expectedDegreesFromRest)
    {
        using var host = new HeadlessHost();
        var body = host.Engine.CreateObject("Body");
        // Turning and shifting the body separates world space from local space, so a solve that
        // confuses them misses the target.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        body.Transform.Position = new Vector3(2, 0, 0);
        var shoulder = host.Engine.CreateObject("Shoulder", body.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        shoulder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var restForward = shoulder.Transform.Forward;
        var target = host.Engine.CreateObject("Target");
        // Same height as the shoulder and 4 ahead, so the aim is 90 degrees from the arm's
        // downward rest and a weight of 0.5 should give 45.
        target.Transform.Position = shoulder.Transform.Position + new Vector3(0, 0, 4);

        var rig = body.AddComponent<ReachRig>();
        rig.RightHand = shoulder.Transform;
        rig.Target = target.Transform;
        rig.RightHandWeight = weight;
        for (var i = 0; i < 3; i++) host.Step(); // repeated solves must not accumulate

        var forward = shoulder.Transform.Forward;
        // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
        // clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(restForward)), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(expectedDegreesFromRest, angle, 0.5f);
        // The angle alone doesn't tell which way the bone turned, so at full weight the direction
        // is checked too.
        if (weight >= 1f)
            Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Normalize(forward)) < 1e-3f, $"aimed along {forward}");
        // Solving may rotate the bone but must not move it from its place on the body.
        Assert.Equal(shoulder.Transform.Position, body.Transform.TransformPoint(new Vector3(0, 1.5f, 0)));
    }

    [Fact]
    public void Each_bone_follows_its_own_weight_and_a_missing_target_leaves_the_pose()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.CreateObject("Figure");
        var head = host.Engine.CreateObject("Head", root.Transform).Transform;
        var left = host.Engine.CreateObject("Left", root.Transform).Transform;
        var rig = root.AddComponent<ReachRig>();
        rig.Head = head;
        rig.LeftHand = left;
        host.Step();
        Assert.Equal(Quaternion.Identity, head.LocalRotation);

        var target = host.Engine.CreateObject("Target").Transform;
        target.Position = new Vector3(5, 0, 0);
        rig.Target = target;
        rig.LookAtWeight = 1f;
        rig.LeftHandWeight = 0f;
        host.Step();
        // The head sits at the origin, so the target at (5, 0, 0) lies along +X; the left hand
        // with weight 0 keeps looking along +Z.
        Assert.True(Vector3.Distance(Vector3.UnitX, head.Forward) < 1e-3f, $"head looks along {head.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, left.Forward) < 1e-3f, $"left hand turned to {left.Forward}");

        // Dropping the weight must restore the rest pose, not freeze the last solved one.
        rig.LookAtWeight = 0f;
        host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitZ, head.Forward) < 1e-3f, "weight 0 returns the head to rest");
    }
}
