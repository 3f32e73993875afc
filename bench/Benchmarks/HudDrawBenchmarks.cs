using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Transform = Engine.Transform;

namespace Benchmarks;

/// <summary>
/// The busy HUD of <see cref="HudFrameBenchmarks"/> (<see cref="HudScene"/>: 40 plates and the main-city HUD, the
/// main camera moving) as a whole desktop frame, beside raw Raylib drawing the same billboards (the plates' bar
/// backs, fills and selection marks, DrawBillboardPro with the same atlas sprites and sizes, without depth as
/// ours are), the same glyphs (each plate name and its shadow at the plate's projected point, each HUD label where
/// ours lays it, DrawTextEx at the size ours shows) and the same image quads (DrawTexturePro from the same atlas),
/// in the same order. Goal: the frame within 1.25× raw. Both sides move the camera, clear, draw and swap once.
/// Run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class HudDrawBenchmarks
{
    private DesktopHost? m_host;
    private HudScene? m_scene;
    private readonly Dictionary<Engine.Texture2D, Raylib_cs.Texture2D> m_textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Raylib_cs.Texture2D Texture, Rectangle Source, Vector2 Size, Transform At, Raylib_cs.Color Tint)> m_billboards = new();
    private readonly List<(byte[] Utf8, Transform At, Vector2 HalfSize, float Size, Raylib_cs.Color Tint)> m_worldTexts = new();
    private readonly List<(Rectangle Source, Rectangle Dest)> m_quads = new();
    // The HUD's draws in the batches' order: a run of quads of one texture, or a text.
    private readonly List<(int First, int Count, Raylib_cs.Texture2D Texture, int Text)> m_order = new();
    private readonly List<(byte[] Utf8, Vector2 At, float Size)> m_texts = new();
    private Font m_font;

    [GlobalSetup]
    public unsafe void Setup()
    {
        m_host = DesktopFrames.Open(contentRoot: HudScene.ContentRoot);
        var previous = m_host.Context.Enter();
        try { m_scene = HudScene.Build(); }
        finally { EngineContext.Leave(previous); }
        DesktopFrames.Run(m_host);
        DesktopFrames.Run(m_host);

        var ui = UiSystem.Of(m_host.Context);
        var face = ui.DefaultFont?.Faces.FirstOrDefault(f => f.Name.StartsWith("DroidSansFallback", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("the Droid fallback face is needed");
        var texts = new List<string>();
        foreach (var b in ui.Batches)
            if (b.Graphic is UiText t) texts.Add(t.Text);
        foreach (var w in ui.WorldTexts) texts.Add(w.Source.Text);
        var codePoints = texts.SelectMany(t => t.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        // Rasterised once at the plates' layout size; every text is drawn from it at the size ours shows it.
        const int atlasSize = 40;
        m_font = Raylib.LoadFontFromMemory(".ttf", face.Data.ToArray(), (int)MathF.Round(RawUiQuads.RaylibSize(face, atlasSize)), codePoints, codePoints.Length);

        int height = Raylib.GetScreenHeight();
        int glyphQuads = 0;
        var entered = m_host.Context.Enter();
        var eye = Engine.Camera.Main!;
        foreach (var w in ui.WorldTexts)
        {
            var mesh = w.Source;
            // The shown size: the glyphs' height on screen against their height in layout pixels.
            var (_, screenY) = Extent(w.Vertices.Select(v => eye.WorldToScreenPoint(v.Position).Y));
            var (_, localY) = Extent(mesh.Mesh.Vertices.Select(v => v.Position.Y));
            float size = RawUiQuads.RaylibSize(face, mesh.EffectiveFontSize) * screenY / (localY / (mesh.CharacterSize / 10));
            var utf8 = Encoding.UTF8.GetBytes(mesh.Text + "\0");
            Vector2 measured;
            fixed (byte* p = utf8) measured = Raylib.MeasureTextEx(m_font, (sbyte*)p, size, 0);
            var c = mesh.Color;
            m_worldTexts.Add((utf8, mesh.Transform, measured / 2, size, new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8)));
            glyphQuads += w.Indices.Count / 6;
        }
        EngineContext.Leave(entered);
        foreach (var b in ui.Batches)
        {
            if (b.Graphic is UiText text)
            {
                var (minX, _) = Extent(b.Vertices.Select(v => v.Position.X));
                float maxY = b.Vertices.Max(v => v.Position.Y);
                m_order.Add((0, 0, default, m_texts.Count));
                m_texts.Add((Encoding.UTF8.GetBytes(text.Text + "\0"), new Vector2(minX, height - maxY), RawUiQuads.RaylibSize(face, text.FontSize)));
                glyphQuads += b.Indices.Count / 6;
            }
            else if (b.Texture is { } tex)
            {
                int first = m_quads.Count;
                int count = RawUiQuads.Add(b, height, tex.Width, tex.Height, m_quads);
                m_order.Add((first, count, TextureOf(tex), -1));
            }
        }
        foreach (var plate in m_scene.PlateObjects)
            foreach (var s in plate.FindAllInTree<SpriteRenderer>())
            {
                if (!s.ActiveAndEnabled || s.Sprite?.texture is not { } tex) continue;
                var uv = s.Sprite.outerUV;
                var source = new Rectangle(uv.X * tex.Width, (1 - uv.YMax) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
                var scale = s.Transform.WorldScale;
                m_billboards.Add((TextureOf(tex), source, s.Size * new Vector2(scale.X, scale.Y), s.Transform, new Raylib_cs.Color(s.Color.R8, s.Color.G8, s.Color.B8, s.Color.A8)));
            }
        Raw();
        Frame();
        Console.WriteLine($"// HUD: {ui.Batches.Count} UI batches, {m_billboards.Count} billboards, {m_quads.Count} image quads, "
            + $"{m_worldTexts.Count} plate texts and {m_texts.Count} HUD texts with {glyphQuads} glyph quads, {codePoints.Length} code points");
    }

    private static (float Min, float Span) Extent(IEnumerable<float> values)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in values) { min = MathF.Min(min, v); max = MathF.Max(max, v); }
        return (min, max - min);
    }

    private Raylib_cs.Texture2D TextureOf(Engine.Texture2D texture)
    {
        if (m_textures.TryGetValue(texture, out var gpu)) return gpu;
        var image = Raylib.LoadImageFromMemory(".png", texture.EncodeToPNG());
        gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return m_textures[texture] = gpu;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadFont(m_font);
        foreach (var t in m_textures.Values) Raylib.UnloadTexture(t);
        m_host?.Dispose();
    }

    /// <summary>One whole frame of the loop: the camera moves, the plates re-project, the scene and the UI draw.</summary>
    [Benchmark]
    public void Frame()
    {
        m_scene!.MoveCamera();
        DesktopFrames.Run(m_host!);
    }

    [Benchmark(Baseline = true)]
    public unsafe void Raw()
    {
        m_scene!.MoveCamera();
        var view = DesktopFrames.RaylibView(m_scene.Camera);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(view);
        Rlgl.DisableDepthTest();
        foreach (var (texture, source, size, at, tint) in m_billboards)
            Raylib.DrawBillboardPro(view, texture, source, DesktopFrames.Mirror(at.Position), view.Up, size, size / 2, 0, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        foreach (var (utf8, at, half, size, tint) in m_worldTexts)
        {
            var p = Raylib.GetWorldToScreen(DesktopFrames.Mirror(at.Position), view);
            fixed (byte* text = utf8)
                Raylib.DrawTextEx(m_font, (sbyte*)text, p - half, size, 0, tint);
        }
        foreach (var (first, count, texture, index) in m_order)
        {
            if (index < 0)
            {
                for (int q = first; q < first + count; q++)
                    Raylib.DrawTexturePro(texture, m_quads[q].Source, m_quads[q].Dest, Vector2.Zero, 0, Raylib_cs.Color.White);
                continue;
            }
            var (utf8, at, size) = m_texts[index];
            fixed (byte* text = utf8)
                Raylib.DrawTextEx(m_font, (sbyte*)text, at, size, 0, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }
}
