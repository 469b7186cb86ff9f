/*
 * Tests pools of scene objects that grow on demand. Init registers the items found beneath a root
 * and keeps the first as template; GetItem hands out a free item or copies the template, and
 * returning an item disables it and puts it back under its default parent. The Coin component
 * carries values that show whether a copy is independent of its template. The last test covers a
 * group, which treats the children of a root as separate pools and picks among them by seed.
 */
using System.Numerics;
using Slingway.Engine;
using Slingway.Game.Core.Pools;

namespace Slingway.Game.Tests.Core.Pools;

public class SceneObjectPoolTests : EngineTestBase
{
    private readonly GameObject root;

    public SceneObjectPoolTests() => root = Engine.CreateObject("Pool");

    /// <summary>
    /// Gives the coin a number, a list entry and a reference to its own transform, so a copy can be
    /// checked for all three. The active state is set before the component is added, so an inactive
    /// coin starts out inactive.
    /// </summary>
    private Coin AddItem(string name, bool active = true)
    {
        var go = Engine.CreateObject(name, root.Transform);
        go.SetActive(active);
        var coin = go.AddComponent<Coin>();
        coin.value = 5;
        coin.tags.Add("gold");
        coin.self = go.Transform;
        return coin;
    }

    [Fact]
    public void Init_RegistersEveryItemBeneath_InactiveOnesIncluded()
    {
        var first = AddItem("Coin");
        AddItem("Coin (1)", active: false);
        var pool = new SceneObjectPool<Coin>();
        pool.Init(root.Transform);

        Assert.True(pool.IsInited);
        Assert.Equal(2, pool.FreeItems);
        Assert.Same(first, pool.Origin);
        Assert.Same(root.Transform, first.defaultParent);
    }

    [Fact]
    public void GetItem_OnAnEmptyPool_CopiesTheTemplate_WithItsValuesAndName()
    {
        var origin = AddItem("Coin");
        var pool = new SceneObjectPool<Coin>();
        pool.Init(root.Transform);
        // Takes the only item, which forces the next request to copy the template.
        pool.GetItem();

        var copy = pool.GetItem()!;

        Assert.NotSame(origin, copy);
        Assert.Equal("Coin", copy.GameObject.Name);
        Assert.Same(root.Transform, copy.Transform.Parent);
        Assert.True(copy.GameObject.ActiveSelf && copy.Enabled);
        Assert.Equal(5, copy.value);
        Assert.Equal(["gold"], copy.tags);
        // A shared list would let a change to one coin show up in the others.
        Assert.NotSame(origin.tags, copy.tags);
        Assert.Same(copy.Transform, copy.self); // references inside the copy point at the copy
        Assert.Equal(2, copy.gotFromPool); // the template's count (it was handed out once) was copied, then bumped
        Assert.Equal(2, pool.ReleasedItems.Count);
    }

    [Fact]
    public void GetItem_PassesOverFreeItemsThatWereDestroyed()
    {
        var origin = AddItem("Coin");
        var spare = AddItem("Coin (1)");
        var pool = new SceneObjectPool<Coin>();
        pool.Init(root.Transform);
        // Destroyed after Init, so the pool still holds it as a free item. The second request has
        // to drop it and copy the template instead, which also removes it from AllItems.
        Engine.DestroyImmediate(spare.GameObject);

        var first = pool.GetItem()!;
        var second = pool.GetItem()!;

        Assert.Same(origin, first);
        Assert.False(second.IsDestroyed);
        Assert.NotSame(spare, second);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.Equal(0, pool.FreeItems);
        Assert.DoesNotContain(spare, pool.AllItems);
    }

    [Fact]
    public void ReturningTwice_KeepsOneFreeCopy_AndNotifiesOnce()
    {
        AddItem("Coin");
        var returned = new List<Coin>();
        var pool = new SceneObjectPool<Coin>();
        // The callback runs when an item comes back. Registering the coin during Init does not
        // trigger it, or the list below would hold two entries.
        pool.Init(root.Transform, returned.Add);
        var item = pool.GetItem()!;
        var other = Engine.CreateObject("elsewhere");
        // Moves the item away from its parent and position, so that the return has something to
        // restore.
        item.Transform.SetParent(other.Transform);
        item.Transform.Position = new Vector3(3, 4, 5);

        item.ReturnObjectToPool();
        item.ReturnObjectToPool();
        // Reaches the pool by its other entrance. The item is already free, so neither the free
        // count nor the callback list may grow.
        pool.AddItem(item);

        Assert.Equal(1, pool.FreeItems);
        Assert.Empty(pool.ReleasedItems);
        Assert.Equal([item], returned);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.False(item.Enabled);
        Assert.Same(root.Transform, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.Position);
    }

    [Fact]
    public void Clear_ReturnsEveryItemInUse()
    {
        AddItem("Coin");
        AddItem("Coin");
        var pool = new SceneObjectPool<Coin>();
        pool.Init(root.Transform);
        pool.GetItem();
        pool.GetItem();
        // Only two coins exist, so this request creates a third. Copies stay in the pool for good,
        // which is why three are free after Clear.
        pool.GetItem();

        pool.Clear(resetTransform: false);

        Assert.Equal(3, pool.FreeItems);
        Assert.Equal(3, pool.AllItems.Count);
        Assert.Empty(pool.ReleasedItems);
    }

    [Fact]
    public void APoolThatGrewToABurst_TakesTheWholeBurstBackWithoutAllocating()
    {
        AddItem("Coin");
        var pool = new SceneObjectPool<Coin>();
        pool.Init(root.Transform);
        // One small round first, so only the burst's own return is measured.
        var first = pool.GetItem()!;
        pool.AddItem(first);
        var burst = new List<Coin>();
        for (int i = 0; i < 20; i++) burst.Add(pool.GetItem()!);

        // Returning 20 items without allocating means the free list must have gained room for them
        // while the pool was growing. The counter covers this thread only, so tests running in
        // parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var coin in burst) pool.AddItem(coin);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, pool.FreeItems);
    }

    [Fact]
    public void GetItem_WithNoItemsAndNoTemplate_GivesNullWithAnError()
    {
        var pool = new SceneObjectPool<Coin>();
        pool.Init(root.Transform);
        // No coin lies beneath the root, so there is neither a free item nor a template to copy.
        // The caller must be ready for null.
        Assert.Null(pool.GetItem());
        Assert.Single(Logged);
    }

    [Fact]
    public void Group_PicksPoolsWithItsSeed()
    {
        for (var i = 0; i < 3; i++)
        {
            var child = Engine.CreateObject($"Pool{i}", root.Transform);
            // The value records which of the three child pools a coin belongs to.
            Engine.CreateObject("Coin", child.Transform).AddComponent<Coin>().value = i;
        }

        // Builds twenty separate groups and takes one coin from each, so it compares first picks
        // and not successive picks of one group.
        var picks = Enumerable.Range(0, 20).Select(_ => new SceneObjectPoolsGroup<Coin>(root.Transform, 7))
            .Select(g => g.GetItem()!.value).ToList();
        var group = new SceneObjectPoolsGroup<Coin>(root.Transform, 7);

        Assert.Equal(3, group.PoolsCount);
        Assert.Single(picks.Distinct()); // same seed, same first pick
        // A root without children gives a group without pools, and GetPool then answers null.
        Assert.Null(new SceneObjectPoolsGroup<Coin>(Engine.CreateObject("empty").Transform, 1).GetPool());
    }

    /// <summary>
    /// Has one field for each case that copying must handle: a plain value, a list that needs its
    /// own instance, and a reference that must be redirected to the copy. The counter shows how
    /// often the pool handed the coin out.
    /// </summary>
    public sealed class Coin : SceneObjectPoolItem
    {
        public int value;
        public List<string> tags = new();
        public Transform? self;
        public int gotFromPool;

        public override void OnGetFromPool() => gotFromPool++;
    }
}
