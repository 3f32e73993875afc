using BenchmarkDotNet.Attributes;
using Engine;
using StbImageSharp;

namespace Benchmarks;

/// <summary>
/// Image loading through the engine (signature and header checks, decode, texture record) against the
/// library's raw decode of the same PNGs (goal: within 1.1x of raw).
/// </summary>
[MemoryDiagnoser]
public class ImageLoadBenchmarks
{
    private byte[][] _pngs = [];
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var rnd = new Random(11);
        _pngs = new[] { (256, 4), (512, 4), (1024, 4), (1024, 3) }.Select(p =>
        {
            var (side, channels) = p;
            // Gradients with some noise: about the compression of painted textures.
            var pixels = new byte[side * side * channels];
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                    for (int c = 0; c < channels; c++)
                        pixels[(y * side + x) * channels + c] = (byte)((x * (c + 1) + y * (3 - c)) / 4 + rnd.Next(8));
            return PngCodec.Encode(pixels, side, side, channels);
        }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public int RawLibraryDecode()
    {
        int n = 0;
        foreach (var png in _pngs) n += ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data.Length;
        return n;
    }

    [Benchmark]
    public int ThroughTheEngine()
    {
        int n = 0;
        foreach (var png in _pngs)
        {
            var tex = (Texture2D)EngineContext.Current.Assets.Decode("Assets/Res/bench.png", png, typeof(Texture2D), out _)!;
            n += tex.RawData.Length;
        }
        return n;
    }
}
