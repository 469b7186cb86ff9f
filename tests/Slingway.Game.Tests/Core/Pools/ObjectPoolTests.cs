/*
 * Covers a pool that moves a given set of items between a free list and a taken list. Pop takes
 * from the front of the free list and appends to the taken one, while Push and Clear move items
 * back. When nothing is free, the loopOnEmpty setting decides between null and reusing an item
 * still in use.
 */
using Slingway.Game.Core.Pools;

namespace Slingway.Game.Tests.Core.Pools;

public class ObjectPoolTests : RegistryTestBase
{
    private readonly string a = "a", b = "b", c = "c";

    [Fact]
    public void Pop_HandsOutInOrder_AndPushReturnsOnce()
    {
        var pool = new ObjectPool<string>();
        pool.InitPool([a, b, c], loopOnEmpty: false);

        Assert.Same(a, pool.Pop());
        Assert.Same(b, pool.Pop());
        pool.Push(a);
        // The second push changes nothing because the item is no longer taken. Free goes from [c]
        // to [c, a], and Capacity then gives 2, the free count, not the three items the pool began
        // with.
        pool.Push(a);

        Assert.Equal([c, a], pool.PoolItems);
        Assert.Equal([b], pool.TakenItems);
        Assert.Equal(2, pool.Capacity);
    }

    [Fact]
    public void Pop_WithNothingFreeAndNoLooping_GivesNullWithAWarning()
    {
        var pool = new ObjectPool<string>();
        pool.InitPool([a], loopOnEmpty: false);
        pool.Pop();

        Assert.Null(pool.Pop());
        // TryPop fails without logging, so the one line below comes from Pop.
        Assert.False(pool.TryPop(out _));
        Assert.Single(Logged);
        Assert.Equal([a], pool.TakenItems);
    }

    [Fact]
    public void Pop_WhenLoopingAndEmpty_ReusesTheOldestTakenItem()
    {
        var pool = new ObjectPool<string>();
        pool.InitPool([a, b], loopOnEmpty: true);
        pool.Pop();
        pool.Pop();

        // Reuse moves the item to the end of the taken list: [a, b] becomes [b, a], and the next
        // Pop makes it [a, b] again.
        Assert.Same(a, pool.Pop());
        Assert.Same(b, pool.Pop());
        Assert.Equal([a, b], pool.TakenItems);
    }

    [Fact]
    public void LoopingPoolWithNoItems_GivesNull()
    {
        var pool = new ObjectPool<string>();
        pool.InitPool([], loopOnEmpty: true);
        Assert.Null(pool.Pop());
    }

    [Fact]
    public void Clear_ReturnsTakenItemsOldestFirst()
    {
        var pool = new ObjectPool<string>();
        pool.InitPool([a, b, c], loopOnEmpty: false);
        pool.Pop();
        pool.Pop();
        pool.Pop();
        pool.Clear();

        Assert.Empty(pool.TakenItems);
        Assert.Equal([a, b, c], pool.PoolItems);
    }
}
