using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// The standing 200-widget panel of <see cref="UiPassBenchmarks"/> (100 sliced images, 100 labels of 12 characters)
/// in a 1920 × 1080 window: a whole desktop frame, and the UI drawer alone over the same batches, beside raw Raylib
/// drawing the same image quads with DrawTexturePro and the same texts with DrawTextEx, in the same order (each
/// cell's label over its frame), (goal: the frame within 1.25× raw). Every side clears, draws and swaps once.
/// Run under xvfb-run -a -s "-screen 0 1920x1080x24".
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class UiPanelDrawBenchmarks
{
    private DesktopHost? m_host;
    private readonly UiDrawer m_drawer = new();
    private readonly List<(Rectangle Source, Rectangle Dest)> m_quads = new();
    private readonly List<(byte[] Utf8, Vector2 At)> m_texts = new();
    // The draws in the batches' order, each cell's label over its frame: a run of quads, or a text.
    private readonly List<(int First, int Count, int Text)> m_order = new();
    private Raylib_cs.Texture2D m_frame;
    private Font m_font;
    private int m_rawSize;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open(1920, 1080);
        var labels = UiPassBenchmarks.BuildPanel();
        DesktopFrames.Run(m_host);
        DesktopFrames.Run(m_host);

        // Raw Raylib gets the quads and text origins of the batches the UI made, in its y-down screen space.
        var ui = UiSystem.Of(m_host.Context);
        int height = Raylib.GetScreenHeight();
        int glyphQuads = 0;
        foreach (var b in ui.Batches)
        {
            var v = b.Vertices;
            if (b.Graphic is UiText text)
            {
                float minX = float.MaxValue, maxY = float.MinValue;
                foreach (var x in v) { minX = MathF.Min(minX, x.Position.X); maxY = MathF.Max(maxY, x.Position.Y); }
                m_order.Add((0, 0, m_texts.Count));
                m_texts.Add((Encoding.UTF8.GetBytes(text.Text + "\0"), new Vector2(minX, height - maxY)));
                glyphQuads += b.Indices.Count / 6;
                continue;
            }
            var tex = b.Texture!;
            m_order.Add((m_quads.Count, b.Indices.Count / 6, -1));
            RawUiQuads.Add(b, height, tex.Width, tex.Height, m_quads);
        }
        var blank = Raylib.GenImageColor(32, 32, Raylib_cs.Color.White);
        m_frame = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(m_frame, TextureFilter.Bilinear);

        // One face holding every code point of the labels, rasterised at the size our rasteriser asks of Raylib.
        var face = ui.DefaultFont?.Faces.FirstOrDefault(f => f.Name.StartsWith("DroidSansFallback", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the Droid fallback face is needed");
        int fontSize = labels[0].FontSize;
        m_rawSize = (int)MathF.Round(RawUiQuads.RaylibSize(face, fontSize));
        var codePoints = labels.SelectMany(l => l.Text.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        var bytes = face.Data.ToArray();
        m_font = Raylib.LoadFontFromMemory(".ttf", bytes, m_rawSize, codePoints, codePoints.Length);
        Raw();
        Drawer();
        Console.WriteLine($"// panel: {ui.Batches.Count} batches in {Raylib.GetScreenWidth()}x{height}, {m_quads.Count} image quads, "
            + $"{m_texts.Count} texts with {glyphQuads} glyph quads, {codePoints.Length} code points at {m_rawSize} px raw");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadFont(m_font);
        Raylib.UnloadTexture(m_frame);
        m_drawer.Dispose();
        m_host?.Dispose();
    }

    /// <summary>One whole frame of the loop: the UI pass finds nothing dirty, the desktop drawer draws its batches.</summary>
    [Benchmark]
    public void Frame() => DesktopFrames.Run(m_host!);

    /// <summary>
    /// The drawer over the last pass's batches, with no pass and no loop around it. This drawer's glyph pages stay
    /// blank (the host's drawer took the uploads), which costs the GPU the same.
    /// </summary>
    [Benchmark]
    public void Drawer()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        m_drawer.Draw(m_host!.Context);
        Raylib.EndDrawing();
    }

    [Benchmark(Baseline = true)]
    public unsafe void Raw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var (first, count, index) in m_order)
        {
            if (index < 0)
            {
                for (int q = first; q < first + count; q++)
                    Raylib.DrawTexturePro(m_frame, m_quads[q].Source, m_quads[q].Dest, Vector2.Zero, 0, Raylib_cs.Color.White);
                continue;
            }
            var (utf8, at) = m_texts[index];
            fixed (byte* text = utf8)
                Raylib.DrawTextEx(m_font, (sbyte*)text, at, m_rawSize, 0, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }
}
