using Engine;

namespace Game.Ui;

/// <summary>Each text draws its sprites with graphics of its own, one per atlas, as its children.</summary>
public sealed class UnitRender : EmojiRender
{
    private readonly Dictionary<InlineText, List<SpriteGraphic>> textGraphics = [];

    /// <summary>The hidden object holding idle sprite graphics.</summary>
    private static SceneObject? PoolObj;

    public UnitRender(InlineManager manager, float speed) : base(manager, speed) { }

    public override EmojiRenderType renderType => EmojiRenderType.RenderUnit;

    public override void Clear()
    {
        base.Clear();
        textGraphics.Clear();
    }

    protected override void Rebuild()
    {
        foreach (var text in rebuildqueue) Draw(text);
        rebuildqueue.Clear();
    }

    protected override void Redraw()
    {
        foreach (var text in alltexts) Draw(text);
    }

    private void Draw(InlineText text)
    {
        if (!EngineObject.IsAlive(text)) return;
        if (!textGraphics.TryGetValue(text, out var graphics)) textGraphics[text] = graphics = [];
        graphics.RemoveAll(g => !EngineObject.IsAlive(g));
        foreach (var g in graphics) Begin(g);
        var tags = alltexts.Contains(text) ? text.PopEmojiData() : null;
        if (tags != null && allatlas.Count > 0)
            foreach (var tag in tags)
            {
                if (tag.ignore || Atlas(tag.ID) is not { } atlas) continue;
                // One graphic per atlas of the text: a tag of another atlas gets its own.
                var g = GraphicFor(graphics, atlas);
                if (g == null) graphics.Add(g = TakeGraphic(ref PoolObj, "UnitRenderPool", 10, text.Transform));
                AddQuad(g, atlas, text, tag);
            }
        foreach (var g in graphics) Finish(g);
    }

    /// <summary>The text's graphic drawing the atlas, or one still empty; a loop, since the animation asks per tag every frame.</summary>
    private SpriteGraphic? GraphicFor(List<SpriteGraphic> graphics, SpriteAsset atlas)
    {
        foreach (var g in graphics)
            if (renderData.TryGetValue(g, out var m) && (m.GetAtlas() == atlas || m.GetAtlas() == null)) return g;
        return null;
    }

    public override void Release(SpriteGraphic graphic)
    {
        base.Release(graphic);
        foreach (var list in textGraphics.Values) list.Remove(graphic);
    }

    public IReadOnlyList<SpriteGraphic> GraphicsOf(InlineText text) => textGraphics.TryGetValue(text, out var l) ? l : [];
}
