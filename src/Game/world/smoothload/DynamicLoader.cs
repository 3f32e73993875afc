/*
 * Streams objects in and out around a moving point by filing them in a sparse grid of cells.
 * Callers fill the grid through AddItem; a subclass sets curPos and calls StepWindow, which builds
 * the new window, has CalcRemoveRange and CalcAddRange cut its difference from lastRange into at
 * most two strips each, and hands the strips to Visit. Strips are clamped to partRange, so cells
 * outside it are not visited. gridDensity must keep one value between filing and stepping, because
 * cell numbers depend on it.
 */
using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>
/// Loads and releases objects filed in square cells as a watched position moves: each step touches only the cells
/// that leave or enter a window of (2 × range + 1) cells around the position, releases before loads.
/// </summary>
public abstract class DynamicLoader : Behaviour
{
    public RectRangeInt partRange;
    public readonly Dictionary<(int x, int y), List<IDynamicObj>> objsSet = new();
    public int gridDensity = int.MaxValue;
    public (int x, int y) range;
    public Vector3 curPos;
    public Vector3 lastPos;
    public RectRangeInt lastRange;
    /// <summary>
    /// While set, the next step treats the old and new windows as unrelated: all of lastRange is
    /// released and all of the new window loaded.
    /// </summary>
    public bool forceReset = true;

    public void AddItem(Vector3 position, IDynamicObj obj)
    {
        float d = gridDensity == 0 ? 1 : gridDensity;
        // The cast cuts toward zero, as the one in StepWindow does. With gridDensity 10, X = 25
        // gives 2 and X = -5 gives 0, so cell 0 spans both sides of the origin.
        var cell = ((int)(position.X / d), (int)(position.Z / d));
        if (!objsSet.TryGetValue(cell, out var list)) objsSet[cell] = list = new List<IDynamicObj>();
        list.Add(obj);
    }

    public void Reset() => forceReset = true;

    /// <summary>The per-frame step, called by a subclass after it has set <see cref="curPos"/>.</summary>
    public virtual void StepWindow()
    {
        float g = gridDensity;
        int cx = (int)(curPos.X / g), cz = (int)(curPos.Z / g);
        var window = new RectRangeInt(cx - range.x, cz - range.y, cx + range.x, cz + range.y);
        if (window == lastRange && !forceReset) return;
        foreach (var r in CalcRemoveRange(lastRange, window)) Visit(r, release: true);
        foreach (var r in CalcAddRange(lastRange, window)) Visit(r, release: false);
        // Both Calc methods read the flag, so it is cleared only after the second has run.
        forceReset = false;
        // Kept unclamped, so that dx and dy stay true window shifts even at the edge of partRange.
        lastRange = window;
    }

    private void Visit(RectRangeInt r, bool release)
    {
        for (int x = r.xMin; x <= r.xMax; x++)
            for (int y = r.yMin; y <= r.yMax; y++)
            {
                if (!objsSet.TryGetValue((x, y), out var list)) continue;
                foreach (var obj in list)
                {
                    if (release) obj.Release(); else obj.Load();
                }
            }
    }

    /// <summary>The strips of <paramref name="from"/> that <paramref name="to"/> no longer covers (exact for equal sizes).</summary>
    public List<RectRangeInt> CalcRemoveRange(RectRangeInt from, RectRangeInt to)
    {
        var list = new List<RectRangeInt>();
        if (forceReset)
        {
            Add(list, from);
            return list;
        }
        // From (0, 0, 2, 2) to (1, 1, 3, 3), dx and dy are 1: the column (0, 0, 0, 2) goes first,
        // then the row (1, 0, 2, 0). Starting the row at to.xMin keeps the shared corner from
        // being released twice.
        int dx = to.xMin - from.xMin, dy = to.yMin - from.yMin;
        if (dx >= 1)
        {
            Add(list, new RectRangeInt(from.xMin, from.yMin, Math.Min(to.xMin - 1, from.xMax), from.yMax));
            if (dy >= 1) Add(list, new RectRangeInt(to.xMin, from.yMin, from.xMax, to.yMin - 1));
            else if (dy < 0) Add(list, new RectRangeInt(to.xMin, to.yMax + 1, from.xMax, from.yMax));
        }
        else
        {
            // Also taken for dx = 0, where to.xMax + 1 lies past from.xMax: the column is empty
            // and the row strip does the work.
            Add(list, new RectRangeInt(Math.Max(to.xMax + 1, from.xMin), from.yMin, from.xMax, from.yMax));
            if (dy >= 1) Add(list, new RectRangeInt(from.xMin, from.yMin, to.xMax, to.yMin - 1));
            else if (dy < 0) Add(list, new RectRangeInt(from.xMin, to.yMax + 1, to.xMax, from.yMax));
        }
        return list;
    }

    /// <summary>The strips of <paramref name="to"/> that <paramref name="from"/> did not cover (exact for equal sizes).</summary>
    public List<RectRangeInt> CalcAddRange(RectRangeInt from, RectRangeInt to)
    {
        var list = new List<RectRangeInt>();
        if (forceReset)
        {
            Add(list, to);
            return list;
        }
        int dx = to.xMin - from.xMin, dy = to.yMin - from.yMin;
        if (dx >= 1)
        {
            // For the same move this gives the column (3, 1, 3, 3) and then the row (1, 3, 2, 3).
            Add(list, new RectRangeInt(Math.Max(from.xMax + 1, to.xMin), to.yMin, to.xMax, to.yMax));
            if (dy >= 1) Add(list, new RectRangeInt(to.xMin, from.yMax + 1, from.xMax, to.yMax));
            else if (dy < 0) Add(list, new RectRangeInt(to.xMin, to.yMin, from.xMax, from.yMin - 1));
        }
        else
        {
            Add(list, new RectRangeInt(to.xMin, to.yMin, Math.Min(from.xMin - 1, to.xMax), to.yMax));
            if (dy >= 1) Add(list, new RectRangeInt(from.xMin, from.yMax + 1, to.xMax, to.yMax));
            else if (dy < 0) Add(list, new RectRangeInt(from.xMin, to.yMin, to.xMax, from.yMin - 1));
        }
        return list;
    }

    private void Add(List<RectRangeInt> list, RectRangeInt r) => list.Add(ClampRange(r));

    /// <summary>
    /// A strip wholly outside partRange comes out with a maximum below its minimum, and the loops
    /// in Visit then run zero times.
    /// </summary>
    public RectRangeInt ClampRange(RectRangeInt r) => new(
        Math.Max(r.xMin, partRange.xMin), Math.Max(r.yMin, partRange.yMin),
        Math.Min(r.xMax, partRange.xMax), Math.Min(r.yMax, partRange.yMax));
}
