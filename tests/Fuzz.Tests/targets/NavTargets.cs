using System.Numerics;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>The ".nav" files scenes name: read whole or refused, and a file that is read holds together for a search.</summary>
public sealed class NavTargets : IFuzzTargets
{
    private static byte[] Sample(params NavSource[] extra)
    {
        var box = Bounds.FromMinMax(new Vector3(0, -1, 0), new Vector3(6, 4, 5));
        var settings = NavBuildSettings.Default;
        settings.CellSize = 0.5f;
        var sources = new List<NavSource> { NavSource.Box(new Vector3(6, 1, 5), Matrix4x4.CreateTranslation(3, -0.5f, 2.5f)) };
        sources.AddRange(extra);
        return NavMeshFile.Write(NavBuilder.Build(sources, box, settings)!);
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("nav-file", () =>
        [
            Sample(),
            Sample(NavSource.Box(new Vector3(1, 2, 3), Matrix4x4.CreateTranslation(3, 1, 1.5f))),
        ], input =>
        {
            var data = NavMeshFile.Read(input, "fuzz.nav");
            if (data is null) return;
            // What was read must also write and serve the queries a scene's data meets.
            NavMeshFile.Write(data);
            _ = data.Bounds;
        }) { TestInputs = 1500, MaxLength = 8192, Tokens = [[0xdc, 0xff, 0xff], [0xdd, 0x7f, 0xff, 0xff, 0xff], [0xca, 0x7f, 0xc0, 0, 0]] };
    }
}
