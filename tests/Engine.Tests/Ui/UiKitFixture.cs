using System.Numerics;

namespace Engine.Tests.Ui;

/// <summary>A 1920 × 1080 headless host with an overlay canvas and a face whose every glyph is one em wide.</summary>
public abstract class UiKitFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly UiRect Root;
    protected readonly Canvas Canvas;
    protected readonly FontChain Mono;

    protected UiKitFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new HostConfig { WindowWidth = width, WindowHeight = height, InlineWorkers = true });
        var glyphs = new List<(int, int)>();
        foreach (var c in "abcdefghijklmnopqrstuvwxyz ABC你好世界กขคงจ\u00A0") glyphs.Add((c, 1000));
        Mono = new FontChain("mono", [FontFace.Read("mono", FontFaceWriter.Write(glyphs), out _)!]);
        Ui.DefaultFont = Mono;
        Root = UiRect.CreateObject("Canvas");
        Canvas = Root.Object.Add<Canvas>();
        Root.Object.Add<UiHitTester>();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    protected static UiSystem Ui => UiSystem.Current;

    /// <summary>A child rect of a size, its centre at a screen point when its parent is the canvas.</summary>
    protected static UiRect Box(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var r = UiRect.CreateObject(name, parent);
        r.SizeDelta = size;
        r.Position = new Vector3(centre, 0);
        return r;
    }

    protected static UiImage Image(string name, Transform parent, Vector2 centre, Vector2 size) =>
        Box(name, parent, centre, size).Object.Add<UiImage>();

    protected List<string> Hits(float x, float y)
    {
        var hits = new List<UiRaycastResult>();
        Ui.HitTest(new Vector2(x, y), hits);
        return hits.Select(h => h.GameObject.Name).ToList();
    }

    protected List<string> DrawnNames() => Ui.Batches.Select(b => b.Source.Object.Name).ToList();
}
