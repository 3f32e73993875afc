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
            var (lo, hi) = Partition(list, start, end, cmp);
            if (midIndex >= lo && midIndex <= hi) return list[midIndex];
            if (midIndex > hi) start = hi + 1;
            else end = lo;
        }
    }

    public static T SortOnce<T>(List<T> list, int start, int end, int midIndex) where T : IComparable<T>
    {
        while (true)
        {
            var (lo, hi) = Partition(list, start, end, (x, y) => x.CompareTo(y));
            if (midIndex >= lo && midIndex <= hi) return list[midIndex];
            if (midIndex > hi) start = hi + 1;
            else end = lo;
        }
    }

    // Three-way partition around the element at start: smaller ones before [lo, hi], equal ones inside it,
    // greater ones after. Keeping the equal run together keeps point sets with many shared coordinates
    // (waypoints on a grid) linear instead of quadratic.
    private static (int lo, int hi) Partition<T>(List<T> list, int start, int end, Comparison<T> cmp)
    {
        var pivot = list[start];
        int lt = start, i = start + 1, gt = end - 1;
        while (i <= gt)
        {
            int c = cmp(list[i], pivot);
            if (c < 0) Exchange(list, lt++, i++);
            else if (c > 0) Exchange(list, i, gt--);
            else i++;
        }
        return (lt, gt);
    }

    public static void Exchange<T>(List<T> list, int x, int y) => (list[x], list[y]) = (list[y], list[x]);

    [System.Diagnostics.Conditional("KDTREE_DEBUG")]
    public static void Print<T>(List<T> list) { }
}
