using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// Laying out 1,000 labels of 16 mixed CJK and Latin characters at width 200 with our faces, beside Raylib's
/// MeasureTextEx of the same strings in a face loaded with the same 595 code points. Raylib needs a window:
/// run under a display (xvfb-run -a).
/// </summary>
[MemoryDiagnoser]
public class UiTextBenchmarks
{
    private const int FontSize = 20;
    private static readonly string[] FontDirs = ["/usr/share/fonts/truetype"];
    private readonly string[] m_labels = new string[1000];
    private readonly TextLayout m_layout = new();
    private TextGenerationSettings m_settings;
    private HeadlessHost? m_host;
    private Font m_font;
    private bool m_window;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        var json = Encoding.UTF8.GetBytes("""{"format":"font/1","faces":["DejaVuSans.ttf","DroidSansFallbackFull.ttf"]}""");
        var chain = FontChain.Load("bench", json, FontDirs) ?? throw new InvalidOperationException("the DejaVu and Droid faces are needed");
        m_settings = new TextGenerationSettings { Chain = chain, FontSize = FontSize, Width = 200, Wrap = true, RichText = true, LineSpacing = 1 };

        // 500 ideographs and 95 printable ASCII: 595 code points.
        var codePoints = Enumerable.Range(0x4E00, 500).Concat(Enumerable.Range(0x20, 95)).ToArray();
        var random = new Random(7);
        for (int i = 0; i < m_labels.Length; i++)
        {
            var sb = new StringBuilder();
            for (int k = 0; k < 16; k++)
                sb.Append(k % 3 == 2 ? (char)('a' + random.Next(26)) : (char)codePoints[random.Next(500)]);
            m_labels[i] = sb.ToString();
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "bench");
        m_window = Raylib.IsWindowReady();
        if (!m_window) return;
        var droid = Directory.EnumerateFiles(FontDirs[0], "DroidSansFallbackFull.ttf", SearchOption.AllDirectories).First();
        m_font = Raylib.LoadFontEx(droid, FontSize, codePoints, codePoints.Length);
        Layout();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_window)
        {
            Raylib.UnloadFont(m_font);
            Raylib.CloseWindow();
        }
        m_host?.Dispose();
    }

    [Benchmark]
    public int Layout()
    {
        int lines = 0;
        foreach (var label in m_labels) lines += m_layout.Rebuild(label, m_settings).Lines.Count;
        return lines;
    }

    [Benchmark(Baseline = true)]
    public float RawMeasure()
    {
        float w = 0;
        foreach (var label in m_labels) w += Raylib.MeasureTextEx(m_font, label, FontSize, 0).X;
        return w;
    }
}

/// <summary>A standing panel of 100 sliced images and 100 labels of 12 characters: the headless UI pass, and one label changed.</summary>
[MemoryDiagnoser]
public class UiPassBenchmarks
{
    private HeadlessHost? m_host;
    private UiSystem? m_ui;
    private UiText? m_changing;
    private int m_flip;

    public int RebuildsOfTheLastRun { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        config.WindowWidth = 1920;
        config.WindowHeight = 1080;
        m_host = new HeadlessHost(config);
        m_ui = UiSystem.Current;
        m_changing = BuildPanel()[0];
        m_host.Step(2);
    }

    /// <summary>
    /// The standing panel on a new canvas of the current context: 100 cells of 180 × 60, each a sliced 32 px frame
    /// with a label of 12 mixed CJK and Latin characters in the default faces. Returns the labels.
    /// </summary>
    internal static List<UiText> BuildPanel()
    {
        var labels = new List<UiText>();
        var root = UiRect.CreateObject("Canvas");
        root.Object.Add<Canvas>();
        var frame = Sprite.Create(new Engine.Texture2D(32, 32), new Engine.Rect(0, 0, 32, 32), new Vector2(16, 16), new Vector4(8), "frame");
        for (int i = 0; i < 100; i++)
        {
            var cell = UiRect.CreateObject("Cell" + i, root);
            cell.SizeDelta = new Vector2(180, 60);
            cell.Position = new Vector3(100 + i % 10 * 190, 100 + i / 10 * 70, 0);
            var image = cell.Object.Add<UiImage>();
            image.Sprite = frame;
            image.Type = UiImageType.Sliced;
            var label = UiRect.CreateObject("Label", cell);
            label.SizeDelta = new Vector2(170, 50);
            var text = label.Object.Add<UiText>();
            text.Text = "物品名称 Item " + (i % 10) + "号";
            labels.Add(text);
        }
        return labels;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public int StandingPass()
    {
        int before = m_ui!.MeshRebuilds;
        m_ui.RunPass();
        return RebuildsOfTheLastRun = m_ui.MeshRebuilds - before;
    }

    [Benchmark]
    public int OneLabelChanged()
    {
        int before = m_ui!.MeshRebuilds;
        m_changing!.Text = (m_flip++ & 1) == 0 ? "物品名称 Item A号" : "物品名称 Item B号";
        m_ui.RunPass();
        return RebuildsOfTheLastRun = m_ui.MeshRebuilds - before;
    }
}
