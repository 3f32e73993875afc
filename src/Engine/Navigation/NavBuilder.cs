using System.Numerics;

namespace Engine;

/// <summary>
/// Builds nav data from sources inside a box: the shapes are rasterised into solid spans per column, the tops
/// of those whose surface is no steeper than the slope limit and that leave the agent's height free above
/// become floors, floors within the radius of an edge are eroded away, and neighbours within the climb link.
/// </summary>
public static class NavBuilder
{
    /// <summary>Builds at once; null (logged) when the settings or the box cannot make a grid.</summary>
    public static NavMeshData? Build(IReadOnlyList<NavSource> sources, Bounds box, NavBuildSettings settings)
    {
        if (!settings.IsValid)
        {
            Log.Error("Nav build refused: the build settings are out of range.");
            return null;
        }
        var size = box.Size;
        if (!(size.X > 0 && size.Z > 0 && size.Y >= 0) || !float.IsFinite(size.X + size.Y + size.Z + box.Center.X + box.Center.Y + box.Center.Z))
        {
            Log.Error($"Nav build refused: the box {box} is empty.");
            return null;
        }
        long sizeX = (long)MathF.Ceiling(size.X / settings.CellSize), sizeZ = (long)MathF.Ceiling(size.Z / settings.CellSize);
        if (sizeX * sizeZ > NavMeshFile.MaxColumns || size.Y / settings.CellHeight > short.MaxValue)
        {
            Log.Error($"Nav build refused: the box {box} needs more cells than a data set holds.");
            return null;
        }
        return new NavRasterizer(settings, box.Min, (int)sizeX, (int)sizeZ, (int)MathF.Ceiling(size.Y / settings.CellHeight)).Run(sources);
    }

    /// <summary>
    /// Builds on a worker from a snapshot of <paramref name="sources"/> and, at the main-thread drain that
    /// delivers the result, puts it in place of the data of <paramref name="target"/>, or adds it as a new set when
    /// the handle is not valid; a set removed meanwhile stays removed (the data is on the op). The result is
    /// published even when the caller has stopped waiting.
    /// </summary>
    public static NavBuildOp RebuildAsync(NavMeshHandle target, IReadOnlyList<NavSource> sources, Bounds box, NavBuildSettings settings) =>
        Start(target, publish: true, sources, box, settings);

    /// <summary>Builds on a worker from a snapshot of <paramref name="sources"/>; the data is only handed to the op.</summary>
    public static NavBuildOp BuildAsync(IReadOnlyList<NavSource> sources, Bounds box, NavBuildSettings settings) =>
        Start(default, publish: false, sources, box, settings);

    private static NavBuildOp Start(NavMeshHandle target, bool publish, IReadOnlyList<NavSource> sources, Bounds box, NavBuildSettings settings)
    {
        var snapshot = sources.ToArray();
        var world = NavWorld.Current;
        var op = new NavBuildOp();
        var work = Worker.Run(() =>
        {
            var data = Build(snapshot, box, settings);
            _ = data?.Search; // the search arrays are made here, so the publish at the drain only swaps a reference
            return data;
        });
        work.Completed += _ =>
        {
            if (work.Error is not null) Log.Exception(work.Error, "The nav build failed");
            var data = work.Result;
            var handle = target;
            if (data is not null && publish)
            {
                if (!target.IsValid) handle = world.Add(data, Vector3.Zero, Quaternion.Identity);
                else if (!world.Replace(target, data)) handle = default; // the set was removed meanwhile: the data stays with the op
            }
            op.Finish(data, handle);
        };
        return op;
    }
}
