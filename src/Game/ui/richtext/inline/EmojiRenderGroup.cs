using Engine;

namespace Game.Ui;

/// <summary>All texts of a canvas share one sprite graphic per atlas, under the manager.</summary>
public sealed class EmojiRenderGroup : EmojiRender
{
    public sealed class CanvasGraphicGroup
    {
        public Canvas? canvas;
        public int AtlasID;
        public SpriteGraphic? graphic;
    }

    private readonly List<CanvasGraphicGroup> GraphicTasks = [];

    public EmojiRenderGroup(InlineManager manager, float speed) : base(manager, speed) { }

    public override EmojiRenderType renderType => EmojiRenderType.RenderGroup;

    public IReadOnlyList<CanvasGraphicGroup> Groups => GraphicTasks;

    public override void Clear()
    {
        base.Clear();
        GraphicTasks.Clear();
    }

    protected override void Rebuild()
    {
        Redraw();
        rebuildqueue.Clear();
    }

    protected override void Redraw()
    {
        GraphicTasks.RemoveAll(g => !EngineObject.IsAlive(g.graphic));
        foreach (var g in GraphicTasks) Begin(g.graphic!);
        foreach (var text in alltexts)
        {
            if (!EngineObject.IsAlive(text) || text.PopEmojiData() is not { } tags) continue;
            var canvas = text.Object.FindInAncestors<Canvas>();
            foreach (var tag in tags)
            {
                if (tag.ignore || Atlas(tag.ID) is not { } atlas) continue;
                var group = GroupOf(canvas, tag.ID);
                if (group == null) GraphicTasks.Add(group = new CanvasGraphicGroup { canvas = canvas, AtlasID = tag.ID, graphic = NewGraphic(manager.Transform) });
                AddQuad(group.graphic!, atlas, text, tag);
            }
        }
        foreach (var g in GraphicTasks) Finish(g.graphic!);
    }

    private CanvasGraphicGroup? GroupOf(Canvas? canvas, int atlasId)
    {
        foreach (var g in GraphicTasks)
            if (g.canvas == canvas && g.AtlasID == atlasId) return g;
        return null;
    }
}
