using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// A panel of 25 labels at 32 px bringing 500 code points the glyph atlas has not met: that whole desktop frame
/// (each new code point rasterised alone at its on-screen size and uploaded into the atlas page), beside raw Raylib
/// LoadFontData of 500 code points of the same face and size with the atlas image made and uploaded (goal: within
/// 2×). Each measured bringing frame gets the next 500 ideographs, so the atlas never has them yet.
/// <see cref="StandingFrame"/> is a later frame of the same panel (goal: 0 B). Run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
public class UiGlyphBringBenchmarks
{
    private const int FontSize = 32, CodePoints = 500, Labels = 25, FirstIdeograph = 0x4E00;
    private static readonly string[] FontDirs = ["/usr/share/fonts/truetype"];
    private DesktopHost? m_host;
    private readonly List<UiText> m_labels = new();
    private FontFace? m_face;
    private byte[] m_faceBytes = [];
    private readonly int[] m_rawCodePoints = new int[CodePoints];
    private int m_next, m_rawSize;

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open();
        var json = Encoding.UTF8.GetBytes("""{"format":"font/1","faces":["DroidSansFallbackFull.ttf"]}""");
        var chain = FontChain.Load("bench", json, FontDirs) ?? throw new InvalidOperationException("the Droid fallback face is needed");
        m_face = chain.Faces[0];
        m_faceBytes = m_face.Data.ToArray();
        var root = UiRect.CreateObject("Canvas");
        root.Object.Add<Canvas>();
        for (int i = 0; i < Labels; i++)
        {
            var rect = UiRect.CreateObject("Label" + i, root);
            rect.SizeDelta = new Vector2(700, 40);
            rect.Position = new Vector3(360 + i % 2 * 560, 30 + i / 2 * 50, 0);
            var text = rect.Object.Add<UiText>();
            text.FontChain = chain;
            text.FontSize = FontSize;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            m_labels.Add(text);
        }
        // The raw side rasterises at the size our rasteriser asks of Raylib for a 32 px em.
        int height = m_face.Ascender - m_face.Descender;
        m_rawSize = (int)MathF.Round(FontSize * (float)(height > 0 ? height : m_face.UnitsPerEm) / m_face.UnitsPerEm);
        for (int i = 0; i < CodePoints; i++) m_rawCodePoints[i] = FirstIdeograph + i;
        // One panel brought in, so that the standing frame and the later bringing frames are steady ones.
        NextPanel();
        Frame();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// glyph atlas: {UiSystem.Of(m_host!.Context).Glyphs.GlyphCount} glyphs on {UiSystem.Of(m_host.Context).Glyphs.Pages.Count} pages");
        m_host.Dispose();
    }

    private void Frame() => DesktopFrames.Run(m_host!);

    /// <summary>Gives the labels the next 500 ideographs, 20 a label.</summary>
    private void NextPanel()
    {
        var previous = m_host!.Context.Enter();
        try
        {
            int perLabel = CodePoints / Labels;
            var sb = new StringBuilder();
            for (int i = 0; i < Labels; i++)
            {
                sb.Clear();
                for (int k = 0; k < perLabel; k++) sb.Append((char)(FirstIdeograph + m_next++));
                m_labels[i].Text = sb.ToString();
            }
        }
        finally { EngineContext.Leave(previous); }
    }

    [IterationSetup(Target = nameof(BringingFrame))]
    public void NewCodePoints() => NextPanel();

    [Benchmark]
    public void BringingFrame() => Frame();

    [Benchmark]
    public void StandingFrame() => Frame();

    [Benchmark(Baseline = true)]
    public unsafe int RawLoadAndUpload()
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = m_faceBytes)
        fixed (int* cps = m_rawCodePoints)
            glyphs = Raylib.LoadFontData(bytes, m_faceBytes.Length, m_rawSize, cps, CodePoints, FontType.Default);
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, CodePoints, m_rawSize, 1, 0);
        var texture = Raylib.LoadTextureFromImage(image);
        int id = (int)texture.Id;
        Raylib.UnloadTexture(texture);
        Raylib.UnloadImage(image);
        Raylib.MemFree(recs);
        Raylib.UnloadFontData(glyphs, CodePoints);
        return id;
    }
}
