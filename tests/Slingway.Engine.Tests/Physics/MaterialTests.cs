/*
 * Checks how two physics materials merge into one friction and one bounciness, first through
 * CombinePair directly and then by what simulated bodies do. BounceApex and the local Slide
 * function each build a fresh PhysicsScene, run it for a fixed number of 0.02 s steps and reduce
 * it to one height or distance that the tests compare. The change counter is static, so unlike the
 * scenes it is shared between tests.
 */
using System.Numerics;
using Slingway.Engine.Physics;

namespace Slingway.Engine.Tests.Physics;

public class MaterialTests
{
    /// <summary>
    /// All results come from 0.2 and 0.6: average 0.4, minimum 0.2, product 0.12, maximum 0.6. The
    /// mixed rows show which rule wins: Minimum and Multiply each beat Average, and Maximum beats
    /// both of them, so Multiply with Maximum gives 0.6 and not 0.12.
    /// </summary>
    [Theory]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Average, 0.4f)]
    [InlineData(PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Multiply, 0.12f)]
    [InlineData(PhysicMaterialCombine.Maximum, PhysicMaterialCombine.Minimum, 0.6f)]
    [InlineData(PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Maximum, 0.6f)]
    public void CombinePair_UsesTheStrongerRuleOfTheTwo(PhysicMaterialCombine a, PhysicMaterialCombine b, float expected)
    {
        var ma = new PhysicMaterial { DynamicFriction = 0.2f, Bounciness = 0.2f, FrictionCombine = a, BounceCombine = a };
        var mb = new PhysicMaterial { DynamicFriction = 0.6f, Bounciness = 0.6f, FrictionCombine = b, BounceCombine = b };
        var (friction, restitution) = PhysicMaterial.CombinePair(ma, mb);
        Assert.Equal(expected, friction, 5);
        Assert.Equal(expected, restitution, 5);
        Assert.Equal((friction, restitution), PhysicMaterial.CombinePair(mb, ma));
    }

    [Fact]
    public void Defaults_AreAveragedPointSixFrictionAndNoBounce()
    {
        Assert.Equal((0.6f, 0f), PhysicMaterial.CombinePair(null, null));
        // The setters clamp: a bounciness of 7 reads back as 1 and a friction of -1 as 0.
        var m = new PhysicMaterial { Bounciness = 7f, DynamicFriction = -1f };
        Assert.Equal(1f, m.Bounciness);
        Assert.Equal(0f, m.DynamicFriction);
    }

    [Fact]
    public void ChangesFromManyThreads_AllMoveTheChangeEpoch()
    {
        // Worlds step on different threads (tests run in parallel too); a lost bump could hide a change from a
        // world that read the epoch in between. Other tests may bump it as well, hence "at least".
        const int Threads = 8, ChangesEach = 100_000;
        int before = PhysicMaterial.Version;
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            var material = new PhysicMaterial();
            start.SignalAndWait();
            // Alternating two values makes each assignment a real change, so the count holds even
            // if setting an equal value does not move the epoch.
            for (int i = 0; i < ChangesEach; i++) material.Bounciness = (i & 1) == 0 ? 0.25f : 0.5f;
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.True(PhysicMaterial.Version - before >= Threads * ChangesEach,
            $"epoch moved {PhysicMaterial.Version - before} for {Threads * ChangesEach} changes");
    }

    private static float BounceApex(PhysicMaterialCombine combine, Action<PhysicMaterial, PhysicsScene>? duringFall = null)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { Bounciness = 0f };
        var ball = s.Ball("ball", new Vector3(0, 3, 0));
        var mat = new PhysicMaterial { Bounciness = 0.8f, BounceCombine = combine };
        ball.GetComponent<SphereCollider>()!.Material = mat;
        duringFall?.Invoke(mat, s);
        s.Steps(40); // lands after about 37 steps
        // Tracking starts only after the landing; otherwise the start height of 3 would count as
        // the apex.
        var apex = 0f;
        for (var i = 0; i < 80; i++)
        {
            s.Steps(1);
            apex = MathF.Max(apex, ball.Transform.Position.Y);
        }
        return apex;
    }

    [Fact]
    public void BounceCombine_DecidesHowHighTheBallComesBack()
    {
        // The ball's centre falls 2.5 m, from 3 to 0.5, and ideally rebounds by 2.5 times the
        // bounciness squared. Maximum uses 0.8 and peaks near 2.1, Average uses 0.4 and peaks near
        // 0.9, and Minimum uses 0 and stays at about 0.5.
        var max = BounceApex(PhysicMaterialCombine.Maximum);
        var avg = BounceApex(PhysicMaterialCombine.Average);
        var min = BounceApex(PhysicMaterialCombine.Minimum);
        Assert.True(max > 1.5f, $"max {max}");
        Assert.True(avg > 0.7f && avg < max - 0.3f, $"avg {avg} max {max}");
        Assert.True(min < 0.55f, $"min {min}");
    }

    [Fact]
    public void FrictionCombine_ZeroFrictionSlidesFurther()
    {
        float Slide(float friction)
        {
            using var s = new PhysicsScene();
            s.Ground();
            var box = s.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
            var rb = box.AddComponent<Rigidbody>();
            box.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { DynamicFriction = friction, FrictionCombine = PhysicMaterialCombine.Minimum };
            s.Steps(5);
            rb.Velocity = new Vector3(4, 0, 0);
            // 100 steps are 2 s, so 4 m/s without friction covers about 8 m. In the rough case
            // Minimum picks the ground's default 0.6 over 0.8, which stops the box after roughly
            // 16 / (2 * 0.6 * 9.81) = 1.4 m.
            s.Steps(100);
            return box.Transform.Position.X;
        }
        var slippery = Slide(0f);
        var rough = Slide(0.8f);
        Assert.True(slippery > 7.5f, $"slippery {slippery}");
        Assert.True(rough < 2f, $"rough {rough}");
    }

    [Fact]
    public void MaterialChangedAfterContactsExist_AppliesToThem()
    {
        // Bounce raised mid-fall, after the ground contact was first predicted: the new value still counts.
        var apex = BounceApex(PhysicMaterialCombine.Maximum, (mat, s) =>
        {
            mat.Bounciness = 0f;
            s.Steps(36);
            mat.Bounciness = 0.8f;
        });
        Assert.True(apex > 1.5f, $"apex {apex}");
    }
}
