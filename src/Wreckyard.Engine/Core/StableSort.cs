namespace Wreckyard.Engine;

/// <summary>An order for <see cref="StableSort"/>: whether <c>x</c> goes before <c>y</c>.</summary>
public interface IOrder<T>
{
    static abstract bool Before(in T x, in T y);
}

/// <summary>
/// A stable sort that allocates nothing (unlike List.Sort with a comparer) and has little to do on short
/// lists or lists nearly in order already: contacts from one step to the next, cameras by depth.
/// </summary>
public static class StableSort
{
    public static void Sort<T, TOrder>(List<T> list) where TOrder : IOrder<T>
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && TOrder.Before(x, list[j])) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }
}
