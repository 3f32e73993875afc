using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Game.Ui;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// The chat column of the lists sample in a 1280 × 720 window, flung through its 10,000 rows (Chinese, Latin and
/// Thai lines, each with a link and a picture) in 300 frames: a whole desktop frame (the list recycles and fills
/// its rows, the rich texts set, the UI pass and the drawer), beside raw Raylib drawing the same rows' visible
/// text with DrawTextEx and their pictures with DrawTexturePro at the same places. Goals: within 1.5× raw, the
/// 99th percentile frame within 33 ms and the worst near the raw loop's worst (both printed at the end from every
/// frame timed, with the slowest frames of the fling and whether a collection ran in them),
/// no bytes a frame from lists, layout and drawing once the glyph atlas is warm: a newly shown row's rich text
/// allocates its output and link records only, so the fling's frames allocate for those alone.
/// Run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ListFlingDrawBenchmarks
{
    private const int Rows = 10000;
    private const int FlingFrames = 300;
    private const float RowHeight = 33;

    private DesktopHost? m_host;
    private UiScrollView? m_scroll;
    private UILoopScrollView2? m_list;
    private string[] m_rows = [];
    private byte[][] m_rawRows = [];
    private float[] m_rawWidths = [];
    private float m_span;
    private int m_frame, m_rawFrame;
    private readonly List<double> m_frameMs = new(1 << 16);
    private readonly List<double> m_rawMs = new(1 << 16);
    // Frames during which a collection ran, by their place in m_frameMs.
    private readonly List<int> m_gcFrames = new(1 << 12);
    private readonly Stopwatch m_clock = new();

    private Raylib_cs.Texture2D m_rawPicture;
    private Font m_rawFont;
    private int m_rawSize;
    private Engine.Texture2D? m_emoji;

    /// <summary>The sample's rows: a name, a long blue link and a picture, in turn Chinese, Latin and Thai.</summary>
    internal static string Row(int index)
    {
        int id = index + 1;
        return (id % 3) switch
        {
            1 => $"玩家{id}：<color=#4AA8FF>[-{id}#去商店看看新的装备和宝石吧朋友们]</color> [#smile]",
            2 => $"Player {id}: <color=#4AA8FF>[-{id}#visit the sword and gem shop]</color> [#laugh]",
            _ => $"ผู้เล่น {id}: <color=#4AA8FF>[-{id}#ไปที่ร้านค้าเดี๋ยวนี้เลยครับเพื่อนๆ ทุกคน]</color> [#cool]",
        };
    }

    [GlobalSetup]
    public void Setup()
    {
        m_host = DesktopFrames.Open(1280, 720);
        var previous = m_host.Context.Enter();
        try { Build(); }
        finally { EngineContext.Leave(previous); }
        // Through the whole column once, so every glyph is in the atlas and every pool at its size.
        for (int i = 0; i < FlingFrames + 10; i++) Frame();
        m_frameMs.Clear();
        m_gcFrames.Clear();
        BuildRaw();
        Raw();
        m_rawMs.Clear();
        Console.WriteLine($"// fling: {Rows} rows, {FlingFrames} frames a pass ({m_span / FlingFrames:F0} px a frame), "
            + $"{m_list!.LiveObjectCount} live row objects, raw font {m_rawSize} px");
    }

    private void Build()
    {
        // Pictures: one white square per frame, enough to draw a picture as the sample does.
        m_emoji = new Engine.Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) m_emoji.SetPixel(x, y, Engine.Color.White);
        m_emoji.Apply();
        var asset = new SpriteAsset { AssetName = "emoji0", ID = 0, texSource = m_emoji };
        int cell = 0;
        foreach (var (tag, frames) in new[] { ("smile", 1), ("laugh", 3), ("cool", 1) })
        {
            var g = new SpriteInfoGroup { tag = tag, size = 26 };
            for (int f = 0; f < frames; f++, cell++)
            {
                var s = Sprite.Create(m_emoji, new Engine.Rect(cell % 4 * 16, cell / 4 * 16, 16, 16), new Vector2(8, 8), Vector4.Zero, tag + "_" + f);
                g.spritegroups.Add(new SpriteInfo { sprite = s, tag = tag + f, uv = SpriteAssetFile.Corners(s) });
            }
            asset.listSpriteGroup.Add(g);
        }
        LinkImageManager.Register(asset, null);

        m_rows = new string[Rows];
        for (int i = 0; i < Rows; i++) m_rows[i] = Row(i);

        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1280, 720);
        var root = UiRect.CreateObject("Chat", canvas);
        root.SizeDelta = new Vector2(470, 640);
        root.AnchoredPosition = new Vector2(-370, 0);
        m_scroll = ListScrollBenchmarks.Column(root);
        UiRect viewport = m_scroll.Viewport!, content = m_scroll.Content!;

        var template = UiRect.CreateObject("Row");
        template.SizeDelta = new Vector2(470, RowHeight);
        var label = template.Object.Add<UiText>();
        label.RichText = true;
        label.FontSize = 20;
        template.Object.Add<LinkImageText>();
        m_list = root.Object.Add<UILoopScrollView2>();
        m_list.Init(template.Object, (uint)Rows, -1, 1, (o, id) => o.Get<LinkImageText>()!.text = m_rows[id], null, null, false);
        DesktopFrames.Run(m_host!);
        m_span = content.Rect.Height - viewport.Rect.Height;
    }

    /// <summary>Raw Raylib's rows: the text a reader sees (tags gone, links in brackets), one picture each.</summary>
    private void BuildRaw()
    {
        m_rawRows = new byte[Rows][];
        var codePoints = new HashSet<int>();
        for (int i = 0; i < Rows; i++)
        {
            var shown = Regex.Replace(m_rows[i], @"\[#\w+\]", "");
            shown = Regex.Replace(shown, @"\[-\d+#([^\]]*)\]", "[$1]");
            shown = Regex.Replace(shown, @"</?color[^>]*>", "");
            m_rawRows[i] = Encoding.UTF8.GetBytes(shown + "\0");
            foreach (var r in shown.EnumerateRunes()) codePoints.Add(r.Value);
        }
        var ui = UiSystem.Of(m_host!.Context);
        var face = ui.DefaultFont?.Faces.FirstOrDefault(f => f.Name.StartsWith("DroidSansFallback", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the Droid fallback face is needed");
        int faceHeight = face.Ascender - face.Descender;
        m_rawSize = (int)MathF.Round(20 * (float)(faceHeight > 0 ? faceHeight : face.UnitsPerEm) / face.UnitsPerEm);
        var points = codePoints.ToArray();
        m_rawFont = Raylib.LoadFontFromMemory(".ttf", face.Data.ToArray(), m_rawSize, points, points.Length);
        m_rawWidths = new float[Rows];
        for (int i = 0; i < Rows; i++) m_rawWidths[i] = Measure(m_rawRows[i]);
        var blank = Raylib.GenImageColor(64, 64, Raylib_cs.Color.White);
        m_rawPicture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
    }

    private unsafe float Measure(byte[] utf8)
    {
        fixed (byte* text = utf8) return Raylib.MeasureTextEx(m_rawFont, (sbyte*)text, m_rawSize, 0).X;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("fling frames", m_frameMs);
        Report("raw frames", m_rawMs);
        if (m_frameMs.Count > 0)
        {
            // The slowest frames, marked where a collection ran during them.
            var gc = m_gcFrames.ToHashSet();
            var worst = Enumerable.Range(0, m_frameMs.Count).OrderByDescending(i => m_frameMs[i]).Take(8)
                .Select(i => $"{m_frameMs[i]:F1}{(gc.Contains(i) ? " (gc)" : "")}");
            Console.WriteLine($"// fling: {m_gcFrames.Count} frames with a collection; slowest: {string.Join(", ", worst)} ms");
        }
        if (m_host != null)
        {
            // The loop's own record of its frames: what the longest of them spent their time on.
            var summary = m_host.Context.Loop.Times.Summarize();
            Console.WriteLine("// loop: " + summary.Describe());
            foreach (var f in summary.Longest) Console.WriteLine($"//   frame {f.Frame}: {f.WorkMs:F1} ms: {f.Steps}");
        }
        LinkImageManager.Register(null, null);
        Raylib.UnloadFont(m_rawFont);
        Raylib.UnloadTexture(m_rawPicture);
        m_host?.Dispose();
    }

    private static void Report(string what, List<double> ms)
    {
        if (ms.Count == 0) return;
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.WriteLine($"// {what}: {sorted.Length} timed, median {sorted[sorted.Length / 2]:F2} ms, p99 {p99:F2} ms, worst {sorted[^1]:F2} ms");
    }

    /// <summary>One frame of the fling: the column moves a 300th of its length and the window's loop runs.</summary>
    [Benchmark]
    public void Frame()
    {
        int collections = GC.CollectionCount(0);
        m_clock.Restart();
        int f = m_frame++ % (FlingFrames + 1);
        m_scroll!.VerticalNormalizedPosition = 1 - (float)f / FlingFrames;
        DesktopFrames.Run(m_host!);
        if (m_frameMs.Count < m_frameMs.Capacity)
        {
            m_frameMs.Add(m_clock.Elapsed.TotalMilliseconds);
            if (GC.CollectionCount(0) != collections && m_gcFrames.Count < m_gcFrames.Capacity) m_gcFrames.Add(m_frameMs.Count - 1);
        }
    }

    /// <summary>The same rows at the same places: each row's visible text and its picture after it.</summary>
    [Benchmark(Baseline = true)]
    public unsafe void Raw()
    {
        m_clock.Restart();
        int f = m_rawFrame++ % (FlingFrames + 1);
        float offset = m_span * f / FlingFrames;
        int first = (int)(offset / RowHeight);
        float top = 40 - (offset - first * RowHeight);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int r = first; r < Rows && top < 680; r++, top += RowHeight)
        {
            fixed (byte* text = m_rawRows[r])
            {
                var at = new Vector2(35, top);
                Raylib.DrawTextEx(m_rawFont, (sbyte*)text, at, m_rawSize, 0, Raylib_cs.Color.White);
                Raylib.DrawTexturePro(m_rawPicture, new Rectangle(0, 0, 16, 16), new Rectangle(40 + m_rawWidths[r], top, 26, 26), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        }
        Raylib.EndDrawing();
        if (m_rawMs.Count < m_rawMs.Capacity) m_rawMs.Add(m_clock.Elapsed.TotalMilliseconds);
    }
}
