using System.Text;

namespace Shell.Events;

/// <summary>
/// A binary heap that always yields its greatest element first, by the comparer given at
/// construction (natural ascending order of <typeparamref name="T"/> when none is given).
/// </summary>
/// <remarks>
/// Layout: elements start at index 0, the parent of i (i ≥ 1) is i / 2 and the children of i are
/// 2i and 2i + 1, so index 0 has the single child 1. The greatest element is at index 0.
/// The name clashes with System.Collections.Generic.PriorityQueue; callers that import both
/// namespaces write Shell.Events.PriorityQueue or use an alias.
/// </remarks>
public sealed class PriorityQueue<T>
{
    private const int DefaultCapacity = 16;
    private const string EmptyMessage = "the queue is empty";

    // Null when the default comparer is used: for value types the JIT then inlines
    // Comparer<T>.Default.Compare instead of calling through the interface.
    private readonly IComparer<T>? _comparer;
    private T[] _heap;
    private int _count;

    public PriorityQueue() : this(DefaultCapacity, null) { }

    public PriorityQueue(int capacity) : this(capacity, null) { }

    public PriorityQueue(IComparer<T>? comparer) : this(DefaultCapacity, comparer) { }

    /// <param name="capacity">Initial number of slots; at least 1, since growth doubles the count.</param>
    /// <param name="comparer">The order; null means the natural ascending order.</param>
    public PriorityQueue(int capacity, IComparer<T>? comparer)
    {
        if (capacity < 1)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "capacity must be at least 1");
        _comparer = ReferenceEquals(comparer, Comparer<T>.Default) ? null : comparer;
        _heap = new T[capacity];
    }

    /// <summary>Number of elements, stored in slots 0 .. Count-1.</summary>
    public int Count
    {
        get => _count;
        set
        {
            if ((uint)value > (uint)_heap.Length)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Count must lie between 0 and the capacity");
            _count = value;
        }
    }

    /// <summary>Number of slots of the storage array.</summary>
    public int Capacity => _heap.Length;

    public void Push(T v)
    {
        if (_count >= _heap.Length) Array.Resize(ref _heap, _count * 2);
        _heap[_count] = v;
        SiftUp(_count++);
    }

    /// <summary>Removes and returns the greatest element.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Pop()
    {
        T top = Top();
        _count--;
        _heap[0] = _heap[_count];
        if (_count > 0) SiftDown(0);
        return top;
    }

    /// <summary>The greatest element, left in place.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Top()
    {
        if (_count <= 0) throw new InvalidOperationException(EmptyMessage);
        return _heap[0];
    }

    /// <summary>Forgets all elements; the storage keeps its capacity.</summary>
    public void Clear() => _count = 0;

    /// <summary>Every element in storage order (not sorted), each followed by "|".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _count; i++) sb.Append(_heap[i]).Append('|');
        return sb.ToString();
    }

    private int Compare(T a, T b) =>
        _comparer is null ? Comparer<T>.Default.Compare(a, b) : _comparer.Compare(a, b);

    private void SiftUp(int n)
    {
        T[] heap = _heap;
        T e = heap[n];
        while (n > 0)
        {
            int p = n / 2;
            if (Compare(e, heap[p]) <= 0) break;
            heap[n] = heap[p];
            n = p;
        }
        heap[n] = e;
    }

    private void SiftDown(int n)
    {
        T[] heap = _heap;
        int count = _count;
        T e = heap[n];
        int c = 2 * n;
        while (c < count)
        {
            if (c + 1 < count && Compare(heap[c + 1], heap[c]) > 0) c++;
            if (Compare(e, heap[c]) >= 0) break;
            heap[n] = heap[c];
            n = c;
            c = 2 * n;
        }
        heap[n] = e;
    }
}
