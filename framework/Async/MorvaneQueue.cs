/*
 * Keeps items in a singly linked chain, so adding at the tail and removing at the head both take
 * constant time. Enqueue, Dequeue and Clear update head, tail and count together: both references
 * are null exactly when the count is zero.
 */
using System.Collections;

namespace Morvane.Framework;

public class MorvaneNode<T>
{
    public MorvaneNode(T data) => Data = data;

    public T Data { get; set; }
    public MorvaneNode<T>? Next { get; set; }
}

/// <summary>A linked first-in-first-out queue.</summary>
public class MorvaneQueue<T> : IEnumerable<T>
{
    private MorvaneNode<T>? _head;
    private MorvaneNode<T>? _tail;
    private int _count;

    public int Count => _count;
    public bool IsEmpty => _count == 0;

    public T First => _head is null ? throw Empty() : _head.Data;
    public T Last => _tail is null || _head is null ? throw Empty() : _tail.Data;

    public void Enqueue(T data)
    {
        var node = new MorvaneNode<T>(data);
        if (_head is null)
        {
            _head = node;
            _tail = node;
            _count = 1;
            return;
        }
        // A non-null head guarantees a tail here. Link the new node before moving the tail, or the
        // chain breaks.
        _tail!.Next = node;
        _tail = node;
        _count++;
    }

    public T Dequeue()
    {
        if (_head is null) throw Empty();
        var data = _head.Data;
        // With A and B queued, the first call leaves head and tail on B; the second empties both.
        _head = _head.Next;
        _count--;
        // Let go of the last node's data once nothing is left.
        if (_head is null) _tail = null;
        return data;
    }

    public void Clear()
    {
        _head = null;
        _tail = null;
        _count = 0;
    }

    public bool Contains(T data)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var node = _head; node is not null; node = node.Next)
            if (comparer.Equals(node.Data, data)) return true;
        return false;
    }

    public IEnumerator<T> GetEnumerator()
    {
        // Walks the live links, so an item enqueued before the walk ends is returned too.
        for (var node = _head; node is not null; node = node.Next)
            yield return node.Data;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static InvalidOperationException Empty() => new("The queue is empty.");
}
