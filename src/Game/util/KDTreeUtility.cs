namespace Game.Util;

/// <summary>In-place quickselect: puts the median of a range at its middle position.</summary>
public static class KDTreeUtility
{
    public static T FindMid<T>(List<T> list, int start, int end, Comparison<T> comparer) =>
        SortOnce(list, start, end, (start + end) / 2, comparer);

    public static T FindMid<T>(List<T> list, Comparison<T> comparer) => FindMid(list, 0, list.Count, comparer);

    public static T FindMid<T>(List<T> list) where T : IComparable<T> => FindMid(list, 0, list.Count);

    public static T FindMid<T>(List<T> list, int start, int end) where T : IComparable<T> =>
        SortOnce(list, start, end, (start + end) / 2);

    public static T SortOnce<T>(List<T> list, int start, int end, int midIndex, Comparison<T> cmp)
    {
        while (true)
        {
            Exchange(list, midIndex, start);
            int a = Partition(list, start, end, cmp);
            if (a == midIndex) return list[midIndex];
            if (a < midIndex) start = a + 1;
            else end = a;
        }
    }

    public static T SortOnce<T>(List<T> list, int start, int end, int midIndex) where T : IComparable<T>
    {
        while (true)
        {
            int a = Partition(list, start, end, (x, y) => x.CompareTo(y));
            if (a == midIndex) return list[midIndex];
            if (a < midIndex) start = a + 1;
            else end = a;
        }
    }

    // The pivot is the element at start; returns where it ends, with smaller elements before it.
    private static int Partition<T>(List<T> list, int start, int end, Comparison<T> cmp)
    {
        var pivot = list[start];
        int i = start + 1;
        for (; i < end; i++)
        {
            if (cmp(list[i], pivot) < 0) continue;
            int j = i + 1;
            while (j < end && cmp(list[j], pivot) >= 0) j++;
            if (j >= end) break;
            Exchange(list, i, j);
        }
        int a = i - 1;
        Exchange(list, start, a);
        return a;
    }

    public static void Exchange<T>(List<T> list, int x, int y) => (list[x], list[y]) = (list[y], list[x]);

    [System.Diagnostics.Conditional("KDTREE_DEBUG")]
    public static void Print<T>(List<T> list) { }
}
