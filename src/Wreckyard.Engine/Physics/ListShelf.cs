namespace Wreckyard.Engine.Physics;

/// <summary>
/// Lists of a few sizes (powers of two) for pair records that outgrow their own. A car on a triangle mesh or
/// a heap of debris can bring far more points to one pair than the usual handful, and a list grown in place
/// leaves its old array behind as garbage. Here a full list is exchanged for one twice as large and the
/// smaller goes back on the shelf, for the next record that grows out of its first size. A record keeps
/// what it grew to when it goes back to its pool: the pairs that come and go are mostly the same ones.
/// </summary>
internal sealed class ListShelf<T>
{
    private readonly Stack<List<T>>?[] bySize = new Stack<List<T>>?[31];

    /// <summary>Adds an item, first swapping the list for a larger one from the shelf when it is full.</summary>
    public void Add(ref List<T> list, in T item)
    {
        if (list.Count == list.Capacity) Make(ref list, list.Count + 1);
        list.Add(item);
    }

    /// <summary>Gives the list room for <paramref name="count"/> items in all, keeping what it holds.</summary>
    public void Make(ref List<T> list, int count)
    {
        if (list.Capacity >= count) return;
        var larger = Take(count);
        larger.AddRange(list);
        Put(list);
        list = larger;
    }

    /// <summary>Puts lists of <paramref name="capacity"/> (a power of two) on the shelf until it holds <paramref name="count"/> of them.</summary>
    public void Stock(int capacity, int count)
    {
        int size = SizeClass(capacity);
        var stack = bySize[size] ??= new Stack<List<T>>(16);
        while (stack.Count < count) stack.Push(new List<T>(1 << size));
    }

    private List<T> Take(int count)
    {
        int size = SizeClass(count);
        if (bySize[size] is { Count: > 0 } stack) return stack.Pop();
        return new List<T>(1 << size);
    }

    private void Put(List<T> list)
    {
        list.Clear();
        int capacity = list.Capacity;
        // a list not made here (not a power of two) is left to the collector
        if (capacity == 0 || (capacity & (capacity - 1)) != 0) return;
        int size = System.Numerics.BitOperations.Log2((uint)capacity);
        (bySize[size] ??= new Stack<List<T>>(16)).Push(list);
    }

    private static int SizeClass(int count) => count <= 1 ? 0 : System.Numerics.BitOperations.Log2((uint)(count - 1)) + 1;
}
