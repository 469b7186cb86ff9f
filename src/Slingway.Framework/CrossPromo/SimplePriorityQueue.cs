/*
 * Keeps items in priority order behind one lock by pairing a binary heap with a dictionary. The
 * heap decides what comes out first; the dictionary maps an item to its heap nodes, so callers can
 * remove or re-prioritise by item and never see a node. Both change together under the lock:
 * enqueueing adds a node to the heap and then to its item's list, and removal takes it out of the
 * heap and then out of the list. Nodes carry their own slot number, which the heap rewrites on
 * every move, so removal needs no search of the array.
 */
using System.Collections;

namespace Slingway.Framework.CrossPromo;

/// <summary>A heap node: its priority, its slot in the heap (0 when not queued) and when it was enqueued.</summary>
public class GenericPriorityQueueNode
{
    public float Priority { get; internal set; }

    public int QueueIndex { get; internal set; }

    /// <summary>
    /// Breaks ties between equal priorities. The heap hands out a rising number at enqueue, and a
    /// later priority change leaves it alone.
    /// </summary>
    public long InsertionIndex { get; internal set; }
}

/// <summary>
/// A binary min-heap in an array indexed from 1. Smaller priorities come first; equal priorities in the order they
/// were enqueued. Not thread-safe; <see cref="SimplePriorityQueue{TItem}"/> locks around it.
/// </summary>
public sealed class GenericPriorityQueue<TNode> where TNode : GenericPriorityQueueNode
{
    private TNode?[] nodes;
    /// <summary>
    /// Only ever grows, even across Clear, so no two enqueues on this heap share a number and the
    /// order between nodes stays strict.
    /// </summary>
    private long insertions;

    public GenericPriorityQueue(int maxNodes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxNodes, 1);
        // One extra slot because index 0 stays unused; counting from 1 puts the children of slot i
        // at 2i and 2i + 1 and its parent at i / 2.
        nodes = new TNode?[maxNodes + 1];
    }

    public int Count { get; private set; }

    public int MaxSize => nodes.Length - 1;

    public TNode First => Count > 0 ? nodes[1]! : throw new InvalidOperationException("Cannot call .First on an empty queue");

    public void Resize(int maxNodes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxNodes, Count);
        Array.Resize(ref nodes, maxNodes + 1);
    }

    /// <summary>
    /// The slot number alone proves nothing, since a node queued in another heap may carry a number
    /// that is in range here; the reference check settles it.
    /// </summary>
    public bool Contains(TNode node) =>
        node.QueueIndex > 0 && node.QueueIndex <= Count && ReferenceEquals(nodes[node.QueueIndex], node);

    public void Enqueue(TNode node, float priority)
    {
        if (Count >= MaxSize)
            throw new InvalidOperationException("Queue is full - node cannot be added: " + node);
        node.Priority = priority;
        Count++;
        nodes[Count] = node;
        node.QueueIndex = Count;
        node.InsertionIndex = insertions++;
        MoveUp(node);
    }

    public TNode Dequeue()
    {
        if (Count == 0)
            throw new InvalidOperationException("Cannot call Dequeue() on an empty queue");
        var first = nodes[1]!;
        Remove(first);
        return first;
    }

    /// <summary>
    /// The node must be queued in this heap, because its slot number is used unchecked. The last
    /// node fills the gap so that slots 1 to Count stay contiguous.
    /// </summary>
    public void Remove(TNode node)
    {
        int index = node.QueueIndex;
        // Removing the last slot leaves no gap. Without this exit the removed node would be its
        // own replacement and be repositioned after leaving the heap.
        if (index == Count)
        {
            nodes[Count] = null;
            Count--;
            node.QueueIndex = 0;
            return;
        }
        var last = nodes[Count]!;
        nodes[index] = last;
        last.QueueIndex = index;
        nodes[Count] = null;
        Count--;
        node.QueueIndex = 0;
        // The filler can come from another branch, so it may have to rise rather than sink. With
        // priorities 1, 10, 2, 11, 12, 3, 4 in slots 1 to 7, removing 11 puts 4 in slot 4 below
        // 10, and 4 must move up to slot 2.
        Reposition(last);
    }

    public void UpdatePriority(TNode node, float priority)
    {
        node.Priority = priority;
        Reposition(node);
    }

    public void Clear()
    {
        for (int i = 1; i <= Count; i++)
        {
            // Resetting the slot makes Contains answer false for a node that someone still holds.
            nodes[i]!.QueueIndex = 0;
            nodes[i] = null;
        }
        Count = 0;
    }

    /// <summary>The queued nodes in heap-array order.</summary>
    public TNode[] Snapshot()
    {
        var result = new TNode[Count];
        Array.Copy(nodes, 1, result, 0, Count);
        return result;
    }

    /// <summary>Whether no node has a child that should come before it.</summary>
    public bool IsValidQueue()
    {
        for (int i = 1; i <= Count; i++)
        {
            int left = 2 * i, right = left + 1;
            if (left <= Count && HasHigherPriority(nodes[left]!, nodes[i]!)
                || right <= Count && HasHigherPriority(nodes[right]!, nodes[i]!))
                return false;
        }
        return true;
    }

    /// <summary>
    /// At most one direction can be needed: a node that comes before its parent also comes before
    /// everything below it, so sinking is tried only when it cannot rise.
    /// </summary>
    private void Reposition(TNode node)
    {
        int parent = node.QueueIndex / 2;
        if (node.QueueIndex > 1 && HasHigherPriority(node, nodes[parent]!))
            MoveUp(node);
        else
            MoveDown(node);
    }

    private static bool HasHigherPriority(TNode a, TNode b) =>
        a.Priority < b.Priority || a.Priority.Equals(b.Priority) && a.InsertionIndex < b.InsertionIndex;

    /// <summary>
    /// Shifts parents down into the gap and writes the node once, where it stops. Comparisons use
    /// the node argument, as the array slots hold stale entries until that final write.
    /// </summary>
    private void MoveUp(TNode node)
    {
        int index = node.QueueIndex;
        while (index > 1)
        {
            int parentIndex = index / 2;
            var parent = nodes[parentIndex]!;
            if (HasHigherPriority(parent, node))
                break;
            nodes[index] = parent;
            parent.QueueIndex = index;
            index = parentIndex;
        }
        nodes[index] = node;
        node.QueueIndex = index;
    }

    private void MoveDown(TNode node)
    {
        int index = node.QueueIndex;
        while (true)
        {
            int left = 2 * index;
            if (left > Count)
                break;
            int right = left + 1;
            // The child that comes first must be the one to rise, or it would end up below its own
            // sibling. A left child without a right one is taken as it is.
            int better = right <= Count && HasHigherPriority(nodes[right]!, nodes[left]!) ? right : left;
            var child = nodes[better]!;
            if (!HasHigherPriority(child, node))
                break;
            nodes[index] = child;
            child.QueueIndex = index;
            index = better;
        }
        nodes[index] = node;
        node.QueueIndex = index;
    }
}

/// <summary>
/// A priority queue of items (not null; the same item may be queued more than once; lookups use its earliest node), safe to
/// use from several threads: every operation locks the inner heap.
/// </summary>
public sealed class SimplePriorityQueue<TItem> : IEnumerable<TItem> where TItem : notnull
{
    private const int InitialCapacity = 10;

    /// <summary>
    /// Also the lock object for the whole class, so it has to stay the same instance for the
    /// queue's lifetime.
    /// </summary>
    private readonly GenericPriorityQueue<Node> heap = new(InitialCapacity);
    /// <summary>
    /// Holds exactly the nodes that are in the heap, grouped by item equality. An item's hash and
    /// equality must not change while it is queued, or its nodes can no longer be found.
    /// </summary>
    private readonly Dictionary<TItem, List<Node>> nodesByItem = [];

    public int Count
    {
        get
        {
            lock (heap)
                return heap.Count;
        }
    }

    public TItem First
    {
        get
        {
            lock (heap)
                return heap.Count > 0 ? heap.First.Item : throw new InvalidOperationException("Cannot call .First on an empty queue");
        }
    }

    public void Enqueue(TItem item, float priority)
    {
        lock (heap)
            EnqueueLocked(item, priority);
    }

    /// <summary>Enqueues the item unless it is already queued; answers whether it was enqueued.</summary>
    public bool EnqueueWithoutDuplicates(TItem item, float priority)
    {
        // The test and the enqueue share one lock, so two threads offering the same item cannot
        // both add it.
        lock (heap)
        {
            if (NodesOf(item) is { Count: > 0 })
                return false;
            EnqueueLocked(item, priority);
            return true;
        }
    }

    public TItem Dequeue()
    {
        lock (heap)
        {
            if (heap.Count == 0)
                throw new InvalidOperationException("Cannot call Dequeue() on an empty queue");
            var node = heap.Dequeue();
            Forget(node);
            return node.Item;
        }
    }

    public bool TryDequeue(out TItem item)
    {
        lock (heap)
        {
            if (heap.Count == 0)
            {
                item = default!;
                return false;
            }
            var node = heap.Dequeue();
            Forget(node);
            item = node.Item;
            return true;
        }
    }

    /// <summary>
    /// Tests and reads under one lock. A caller checking Count and then reading First could find
    /// the queue emptied by another thread in between.
    /// </summary>
    public bool TryFirst(out TItem item)
    {
        lock (heap)
        {
            item = heap.Count > 0 ? heap.First.Item : default!;
            return heap.Count > 0;
        }
    }

    public void Remove(TItem item)
    {
        if (!TryRemove(item))
            throw new InvalidOperationException("Cannot call Remove() on a node which is not enqueued: " + item);
    }

    public bool TryRemove(TItem item)
    {
        lock (heap)
        {
            var node = EarliestNode(item);
            if (node is null)
                return false;
            heap.Remove(node);
            Forget(node);
            return true;
        }
    }

    /// <summary>
    /// Affects one node only, the earliest enqueued, when the item is queued several times. It
    /// keeps its enqueue number, so among equal priorities it still ranks by when it was first
    /// added.
    /// </summary>
    public void UpdatePriority(TItem item, float priority)
    {
        if (!TryUpdatePriority(item, priority))
            throw new InvalidOperationException("Cannot call UpdatePriority() on a node which is not enqueued: " + item);
    }

    public bool TryUpdatePriority(TItem item, float priority)
    {
        lock (heap)
        {
            var node = EarliestNode(item);
            if (node is null)
                return false;
            heap.UpdatePriority(node, priority);
            return true;
        }
    }

    public float GetPriority(TItem item) =>
        TryGetPriority(item, out float priority)
            ? priority
            : throw new InvalidOperationException("Cannot call GetPriority() on a node which is not enqueued: " + item);

    public bool TryGetPriority(TItem item, out float priority)
    {
        lock (heap)
        {
            var node = EarliestNode(item);
            // A missing item yields 0, which is also a possible priority; only the returned bool
            // tells them apart.
            priority = node?.Priority ?? 0;
            return node is not null;
        }
    }

    public bool Contains(TItem item)
    {
        lock (heap)
            return NodesOf(item) is { Count: > 0 };
    }

    public void Clear()
    {
        lock (heap)
        {
            heap.Clear();
            nodesByItem.Clear();
        }
    }

    /// <summary>A snapshot of the queued items in heap-array order.</summary>
    public IEnumerator<TItem> GetEnumerator()
    {
        // The copy is made when the enumerator is requested, and iteration then runs without the
        // lock. A loop may therefore change the queue, and will not see those changes.
        Node[] snapshot;
        lock (heap)
            snapshot = heap.Snapshot();
        return snapshot.Select(n => n.Item).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal bool IsValidQueue()
    {
        lock (heap)
            return heap.IsValidQueue();
    }

    /// <summary>
    /// The caller must hold the lock. The inner heap throws when full, so it is grown beforehand:
    /// capacity goes 10, 21, 43 and so on.
    /// </summary>
    private void EnqueueLocked(TItem item, float priority)
    {
        if (heap.Count == heap.MaxSize)
            heap.Resize(heap.MaxSize * 2 + 1);
        var node = new Node(item);
        heap.Enqueue(node, priority);
        if (!nodesByItem.TryGetValue(item, out var list))
            nodesByItem[item] = list = [];
        list.Add(node);
    }

    private List<Node>? NodesOf(TItem item)
    {
        return nodesByItem.TryGetValue(item, out var list) ? list : null;
    }

    /// <summary>
    /// Earliest means first enqueued, not first to come out. If an item is queued with priority 5
    /// and then again with 1, this finds the node with 5, while Dequeue would return the one with
    /// 1.
    /// </summary>
    private Node? EarliestNode(TItem item)
    {
        var list = NodesOf(item);
        if (list is null || list.Count == 0)
            return null;
        var earliest = list[0];
        foreach (var node in list)
        {
            if (node.InsertionIndex < earliest.InsertionIndex)
                earliest = node;
        }
        return earliest;
    }

    /// <summary>
    /// Takes out this very node, not just any node of the item, since nodes compare by reference.
    /// The empty list goes too, so that the dictionary does not keep items that have left the
    /// queue.
    /// </summary>
    private void Forget(Node node)
    {
        var list = NodesOf(node.Item);
        if (list is null)
            return;
        list.Remove(node);
        if (list.Count == 0)
            nodesByItem.Remove(node.Item);
    }

    private sealed class Node(TItem item) : GenericPriorityQueueNode
    {
        public TItem Item { get; } = item;
    }
}
