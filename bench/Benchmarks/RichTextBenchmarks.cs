using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Game.Ui;

namespace Benchmarks;

/// <summary>
/// The rich texts against plain layout, in the default faces of a headless host:
/// <list type="bullet">
/// <item>a <see cref="LinkImageText"/> chat line of 120 characters (two links, two pictures, colour tags) set and
/// laid out as its label's mesh pass does, beside <see cref="TextLayout.Build"/> of the characters it shows (goal:
/// within 2×); and the same set and drawn by a whole UI pass, beside a plain label of its visible text drawn by
/// that pass;</item>
/// <item>the <see cref="UIAvoidHeadText"/> pass (layout, then line feeds before closing marks) over a
/// 400-character paragraph, beside one plain layout of it (goal: within 1.2 × (1 + line feeds inserted));</item>
/// <item><see cref="InlineManager"/>'s animation step over 100 inline texts of 5 sprites each, two of them
/// animated (goal: no bytes allocated).</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class RichTextBenchmarks
{
    private HeadlessHost? m_host;
    private UiSystem? m_ui;

    // The chat line: two versions differing in one character, so every set does the whole work.
    private readonly string[] m_chat = new string[2];
    private string m_chatVisible = "";
    private TextGenerationSettings m_chatSettings;
    private LinkImageText? m_link;
    private UiText? m_chatLabel;
    private UiText? m_plainLabel;
    private string[] m_chatShown = [];
    private readonly MeshBuilder m_mesh = new();
    private int m_chatFlip;

    private readonly string[] m_paragraph = new string[2];
    private TextGenerationSettings m_paragraphSettings;
    private readonly TextLayout m_plain = new();
    private UIAvoidHeadText? m_avoid;
    private int m_paragraphFlip;

    private IEmojiRender? m_render;

    private void Open()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        config.WindowWidth = 1920;
        config.WindowHeight = 1080;
        m_host = new HeadlessHost(config);
        m_ui = UiSystem.Current;
    }

    private static UiRect Canvas()
    {
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        return canvas;
    }

    /// <summary>A chat line of exactly 120 characters: channel and name in colour, two item links, two pictures.</summary>
    internal static string ChatLine(char last)
    {
        var sb = new StringBuilder();
        sb.Append("<color=#ffd700>[世界]</color><color=#00ff00>小明</color>: 刚拿到[-1024#屠龙宝刀]和[-2048#龙鳞护甲] [#smile][#smile] ");
        const string tail = "今晚八点组队打副本, come join us at the gate";
        for (int i = 0; sb.Length < 119; i++) sb.Append(tail[i % tail.Length]);
        sb.Append(last);
        return sb.ToString();
    }

    [GlobalSetup(Targets = [nameof(ChatLineSetAndBuilt), nameof(ChatLinePlainLayout), nameof(ChatLineSetAndDrawn), nameof(PlainLabelSetAndDrawn)])]
    public void SetupChat()
    {
        Open();
        LinkImageManager.Register(new SpriteAsset
        {
            listSpriteGroup = [new SpriteInfoGroup { tag = "smile", size = 24, spritegroups = [new SpriteInfo()] }],
        }, null);
        var canvas = Canvas();
        var r = UiRect.CreateObject("Chat", canvas);
        r.SizeDelta = new Vector2(600, 200);
        var label = r.Object.Add<UiText>();
        label.RichText = true;
        label.FontSize = 20;
        m_link = r.Object.Add<LinkImageText>();
        m_chatLabel = label;
        m_chat[0] = ChatLine('!');
        m_chat[1] = ChatLine('?');
        // What the reader sees: tags gone, links as their names in brackets, pictures as nothing.
        var shown = Regex.Replace(m_chat[0], @"\[#\w+\]", "");
        shown = Regex.Replace(shown, @"\[-\d+#([^\]]*)\]", "[$1]");
        m_chatVisible = Regex.Replace(shown, @"</?color[^>]*>", "");
        m_chatSettings = label.GetGenerationSettings(r.Rect.Size);
        m_chatSettings.RichText = false;
        // The same visible text on a plain label of the same size, drawn by the same UI pass.
        m_chatShown = [m_chatVisible, m_chatVisible[..^1] + "?"];
        var p = UiRect.CreateObject("Plain", canvas);
        p.SizeDelta = r.SizeDelta;
        m_plainLabel = p.Object.Add<UiText>();
        m_plainLabel.FontSize = label.FontSize;
        m_host!.Step(2);
        for (int i = 0; i < 50; i++) { ChatLineSetAndBuilt(); ChatLinePlainLayout(); ChatLineSetAndDrawn(); PlainLabelSetAndDrawn(); }
        Console.WriteLine($"// chat line: {m_chat[0].Length} characters, {m_chatVisible.Length} shown, {m_link.HrefInfos.Count} links, "
            + $"{m_link.ImagesCharIndex.Count} pictures");
    }

    [GlobalSetup(Targets = [nameof(AvoidHeadPass), nameof(ParagraphPlainLayout)])]
    public void SetupParagraph()
    {
        Open();
        var r = UiRect.CreateObject("Paragraph", Canvas());
        r.SizeDelta = new Vector2(400, 800);
        var label = r.Object.Add<UiText>();
        label.FontSize = 20;
        m_avoid = r.Object.Add<UIAvoidHeadText>();
        const string sentence = "任务说明：前往「落日峡谷」，击败守卫（共十只），然后把《古老卷轴》交给村长。注意，夜晚怪物更强！";
        var sb = new StringBuilder();
        while (sb.Length < 399) sb.Append(sentence);
        sb.Length = 399;
        m_paragraph[0] = sb + "。";
        m_paragraph[1] = sb + "！";
        m_paragraphSettings = label.GetGenerationSettings(r.Rect.Size);
        m_host!.Step(2);
        for (int i = 0; i < 20; i++) { AvoidHeadPass(); ParagraphPlainLayout(); }
        Console.WriteLine($"// paragraph: {m_paragraph[0].Length} characters, {m_plain.Lines.Count} plain lines, "
            + $"{m_avoid.InsertedBreaks.Count} line feeds inserted");
    }

    [GlobalSetup(Target = nameof(InlineAnimation))]
    public void SetupInline()
    {
        Open();
        var canvas = Canvas();
        var manager = canvas.Object.Add<InlineManager>();
        manager.RenderType = EmojiRenderType.RenderUnit;
        var tex = new Engine.Texture2D(64, 64);
        var atlas = new SpriteAsset { AssetName = "emoji0", ID = 0, texSource = tex };
        int x = 0;
        foreach (var (tag, frames) in new[] { ("smile", 1), ("laugh", 3), ("coin", 2) })
        {
            var g = new SpriteInfoGroup { tag = tag, size = 20 };
            for (int f = 0; f < frames; f++, x += 8)
            {
                var s = Sprite.Create(tex, new Engine.Rect(x, 0, 8, 8), new Vector2(4, 4));
                g.spritegroups.Add(new SpriteInfo { sprite = s, tag = tag + f, uv = SpriteAssetFile.Corners(s) });
            }
            atlas.listSpriteGroup.Add(g);
        }
        manager.PushRenderAtlas(atlas);
        for (int i = 0; i < 100; i++)
        {
            var r = UiRect.CreateObject("Inline" + i, canvas);
            r.SizeDelta = new Vector2(400, 40);
            r.Position = new Vector3(100 + i % 4 * 420, 60 + i / 4 * 40, 0);
            var label = r.Object.Add<UiText>();
            label.Font = new UiFont("mono", 10, 10);
            label.FontSize = 10;
            var t = r.Object.Add<InlineText>();
            t.text = "hi [#smile] [#laugh] go [#coin] [#smile] [#smile] " + i;
        }
        // Past the first frames, so the animation has started and every text is drawn.
        m_host!.Step(10, 0.07f);
        m_render = manager.Render ?? throw new InvalidOperationException("the inline manager has no renderer");
        for (int i = 0; i < 50; i++) InlineAnimation();
        Console.WriteLine($"// inline: 100 texts, animation frame {((EmojiRender)m_render).AnimationFrame}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LinkImageManager.Register(null, null);
        m_host?.Dispose();
    }

    /// <summary>
    /// Setting the chat line (tokens, link records, the picture pool) and building it as the label's mesh pass
    /// does: the label's layout of the processed text, then the link text's mesh step (pictures placed from that
    /// layout). The glyph quads and the batching are left out on both sides; the two benchmarks below have them.
    /// </summary>
    [Benchmark, BenchmarkCategory("chat")]
    public int ChatLineSetAndBuilt()
    {
        m_link!.text = m_chat[m_chatFlip++ & 1];
        var label = m_chatLabel!;
        label.Layout.Rebuild(label.Text, label.GetGenerationSettings(label.RectTransform!.Rect.Size));
        m_mesh.Clear();
        m_link.ModifyMesh(m_mesh);
        return label.Layout.Lines.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("chat")]
    public int ChatLinePlainLayout() => TextLayout.Build(m_chatVisible, m_chatSettings).Lines.Count;

    /// <summary>The chat line set and drawn by a whole UI pass (mesh and batches of every graphic on the canvas).</summary>
    [Benchmark, BenchmarkCategory("chat-drawn")]
    public int ChatLineSetAndDrawn()
    {
        m_link!.text = m_chat[m_chatFlip++ & 1];
        int before = m_ui!.MeshRebuilds;
        m_ui.RunPass();
        return m_ui.MeshRebuilds - before;
    }

    /// <summary>Its visible text set on a plain label and drawn by the same pass: the pass's own cost on both sides.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("chat-drawn")]
    public int PlainLabelSetAndDrawn()
    {
        m_plainLabel!.Text = m_chatShown[m_chatFlip++ & 1];
        int before = m_ui!.MeshRebuilds;
        m_ui.RunPass();
        return m_ui.MeshRebuilds - before;
    }

    /// <summary>Setting the paragraph on the text that keeps closing marks off line starts: its layouts and line feeds.</summary>
    [Benchmark, BenchmarkCategory("paragraph")]
    public int AvoidHeadPass()
    {
        m_avoid!.text = m_paragraph[m_paragraphFlip++ & 1];
        return m_avoid.InsertedBreaks.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("paragraph")]
    public int ParagraphPlainLayout() => m_plain.Rebuild(m_paragraph[m_paragraphFlip & 1], m_paragraphSettings).Lines.Count;

    /// <summary>The manager's late step: every animated tag moved to its group's frame and the sprite meshes drawn again.</summary>
    [Benchmark, BenchmarkCategory("inline")]
    public void InlineAnimation() => m_render!.LateUpdate();
}
