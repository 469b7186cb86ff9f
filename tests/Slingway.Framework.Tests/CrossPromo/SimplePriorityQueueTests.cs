/*
 * Checks SimplePriorityQueue in two ways. The first test applies 3000 random operations to the
 * queue and to a plain list that serves as model, comparing both after each step. The second
 * covers what the model leaves out: duplicate items, and the exceptions or false results on an
 * empty queue or an unknown item.
 */
using Slingway.Framework.CrossPromo;

namespace Slingway.Framework.Tests.CrossPromo;

public sealed class SimplePriorityQueueTests
{
    [Fact]
    public void RandomOperations_DequeueInPriorityThenInsertionOrder_AndKeepTheHeapValid()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var queue = new SimplePriorityQueue<string>();
        var model = new List<(string Item, float Priority, long Order)>();
        long order = 0;
        for (int step = 0; step < 3000; step++)
        {
            int op = random.Next(10);
            // Of ten values, 0 to 4 enqueue, 5 and 6 dequeue, 7 and 8 change a priority and 9
            // removes. An empty model forces an enqueue, as the other branches need an element.
            if (op < 5 || model.Count == 0)
            {
                string item = "i" + random.Next(400);
                // Just eight priorities make ties frequent, which puts the insertion order to the
                // test.
                float priority = random.Next(8);
                // The model mirrors: one node per item (duplicates are refused here, lookups use the earliest node).
                if (queue.EnqueueWithoutDuplicates(item, priority))
                    model.Add((item, priority, order++));
            }
            else if (op < 7)
            {
                // The smallest number leaves first, and among equals the one enqueued earliest.
                var expected = model.OrderBy(m => m.Priority).ThenBy(m => m.Order).First();
                Assert.Equal(expected.Item, queue.Dequeue());
                model.Remove(expected);
            }
            else if (op < 9)
            {
                var (item, _, itemOrder) = model[random.Next(model.Count)];
                float priority = random.Next(8);
                queue.UpdatePriority(item, priority);
                // The item keeps its old order number, so a new priority does not send it behind
                // later items of equal priority.
                model[model.FindIndex(m => m.Item == item)] = (item, priority, itemOrder);
                Assert.Equal(priority, queue.GetPriority(item));
            }
            else
            {
                var removed = model[random.Next(model.Count)];
                queue.Remove(removed.Item);
                model.Remove(removed);
                Assert.False(queue.Contains(removed.Item));
            }
            Assert.True(queue.IsValidQueue());
            Assert.Equal(model.Count, queue.Count);
        }
        // Both sides are sorted because only the contents are compared, not the order of
        // enumeration.
        Assert.Equal(model.Select(m => m.Item).Order(), queue.Order());
    }

    [Fact]
    public void DuplicatesUseTheEarliestNode_AndMisuseSaysWhat()
    {
        var queue = new SimplePriorityQueue<string>();
        queue.Enqueue("a", 5);
        queue.Enqueue("a", 1);
        // Priority 1 sorts ahead of 5, yet the lookup answers 5, because that node was enqueued
        // first.
        Assert.Equal(5f, queue.GetPriority("a"));
        Assert.False(queue.EnqueueWithoutDuplicates("a", 0));
        Assert.Equal("a", queue.First);
        queue.Clear();

        Assert.Equal("Cannot call .First on an empty queue", Assert.Throws<InvalidOperationException>(() => queue.First).Message);
        Assert.Equal("Cannot call Dequeue() on an empty queue", Assert.Throws<InvalidOperationException>(() => queue.Dequeue()).Message);
        Assert.Equal("Cannot call Remove() on a node which is not enqueued: x", Assert.Throws<InvalidOperationException>(() => queue.Remove("x")).Message);
        Assert.Equal("Cannot call UpdatePriority() on a node which is not enqueued: x", Assert.Throws<InvalidOperationException>(() => queue.UpdatePriority("x", 1)).Message);
        Assert.Equal("Cannot call GetPriority() on a node which is not enqueued: x", Assert.Throws<InvalidOperationException>(() => queue.GetPriority("x")).Message);
        // Each call must return false for the chain to reach the next, so one assertion covers all
        // four.
        Assert.False(queue.TryDequeue(out _) || queue.TryFirst(out _) || queue.TryRemove("x") || queue.TryUpdatePriority("x", 1));
    }
}
