using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Features;

namespace Benchmarks;

/// <summary>
/// The drawing game's canvas: the grade of a 512 × 512 picture, and a stroke segment sampled with its grade, beside
/// a raw loop that counts the same pixels with the same thresholds (goal: within 1.5x of raw).
/// </summary>
[MemoryDiagnoser]
public class DrawingCanvasBenchmarks
{
    private HeadlessHost? _host;
    private Texture2D? _picture;
    private Camera? _camera;
    private readonly List<Vector3> _path = new(256);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _picture = new Texture2D(512, 512);
        var rnd = new Random(3);
        var data = _picture.RawData;
        // A figure in the left half, strokes scattered over both halves.
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                int i = (y * 512 + x) * 4;
                data[i + 1] = (byte)(rnd.Next(3) == 0 ? 255 : 0);
                data[i + 2] = (byte)(x < 256 ? 255 : 0);
                data[i + 3] = 255;
            }
        _camera = new SceneObject("cam").Add<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public int RawLoop()
    {
        var data = _picture!.RawData;
        int inside = 0, outside = 0, total = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            if (data[i + 2] > 128)
            {
                total++;
                if (data[i + 1] > 128) inside++;
            }
            else if (data[i + 1] > 230) outside++;
        }
        return inside + outside + total;
    }

    [Benchmark]
    public int Grade()
    {
        var (inside, outside, total) = CameraDrawEffect.CountGrade(_picture!);
        return inside + outside + total;
    }

    [Benchmark]
    public int SegmentAndGrade()
    {
        _path.Clear();
        DrawerUtility.GetNodesPath(_camera!, new Vector2(400, 300), new Vector2(520, 390), 10, 1, _path);
        var (inside, outside, total) = CameraDrawEffect.CountGrade(_picture!);
        return _path.Count + inside + outside + total;
    }
}
