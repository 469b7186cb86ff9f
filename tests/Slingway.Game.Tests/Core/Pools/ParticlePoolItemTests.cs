/*
 * Follows one pooled particle effect from its pool to the screen and back. Taking the item out
 * does not start its return; Show places it and sets it going, and it hands itself back once its
 * particles have died.
 */
using System.Numerics;
using Slingway.Engine.Rendering;
using Slingway.Game.Core.Pools;

namespace Slingway.Game.Tests.Core.Pools;

public class ParticlePoolItemTests : EngineTestBase
{
    [Fact]
    public void ShownEffect_GoesBackToItsPool_OnceItsParticlesAreGone()
    {
        var root = Engine.CreateObject("Sparks");
        var effect = Engine.CreateObject("Spark", root.Transform);
        var particles = effect.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        // Emission ends at 0.2 seconds and a particle lives for 0.3, so the effect is over after
        // about 0.5. The check at 0.1 falls inside that time, and the one a second later well past
        // it.
        particles.Duration = 0.2f;
        particles.StartLifetime = 0.3f;
        effect.AddComponent<ParticlePoolItem>();
        var pool = new SceneObjectPool<ParticlePoolItem>();
        pool.Init(root.Transform);

        var item = pool.GetItem()!;
        Host.RunFrames(3);
        Assert.Single(pool.ReleasedItems); // not shown yet: stays out

        item.Show(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), item.Transform.Position);
        Host.RunSeconds(0.1);
        Assert.Single(pool.ReleasedItems);

        Host.RunSeconds(1);
        Assert.Empty(pool.ReleasedItems);
        Assert.Equal(1, pool.FreeItems);
        Assert.False(item.Enabled);
    }
}
