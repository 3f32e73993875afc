/*
 * Draws the inline sprites of many texts through graphics shared per canvas and atlas ID. The
 * inherited LateUpdate calls QueueMoved, then Rebuild if a text is queued, then the animation,
 * which may call Redraw again. Redraw refills the meshes from all live texts, so the queue only
 * tells that a redraw is due, not which text to draw. GraphicTasks keeps the graphics between
 * redraws, and listeners holds each text's last seen placement.
 */
using System.Numerics;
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

    /// <summary>Where a text stood when it was last seen: world position, world rotation and local scale.</summary>
    public struct ListenerData
    {
        public Vector3 worldpos;
        public Quaternion worldquat;
        public Vector3 scale;
    }

    private readonly List<CanvasGraphicGroup> GraphicTasks = [];

    /// <summary>The hidden object holding idle sprite graphics.</summary>
    private static SceneObject? PoolObj;

    // The group's sprites stand under the manager, not under their texts: a text that moved needs them drawn again.
    private readonly Dictionary<InlineText, ListenerData> listeners = [];

    public EmojiRenderGroup(InlineManager manager, float speed) : base(manager, speed) { }

    public override EmojiRenderType renderType => EmojiRenderType.RenderGroup;

    public IReadOnlyList<CanvasGraphicGroup> Groups => GraphicTasks;

    public override void Clear()
    {
        base.Clear();
        GraphicTasks.Clear();
        listeners.Clear();
    }

    /// <summary>
    /// The base queues the removed text, so the next rebuild runs without it and its quads vanish.
    /// </summary>
    public override void DisRendering(InlineText text)
    {
        base.DisRendering(text);
        listeners.Remove(text);
    }

    protected override void QueueMoved()
    {
        foreach (var text in alltexts)
        {
            if (!EngineObject.IsAlive(text)) continue;
            var t = text.Transform;
            var now = new ListenerData { worldpos = t.Position, worldquat = t.Rotation, scale = t.LocalScale };
            if (listeners.TryGetValue(text, out var was) && was.worldpos == now.worldpos && was.worldquat == now.worldquat && was.scale == now.scale)
                continue;
            // A text met for the first time is only recorded, since TryRendering has already
            // queued it; a later move queues it here.
            bool seen = listeners.ContainsKey(text);
            listeners[text] = now;
            if (seen && !rebuildqueue.Contains(text)) rebuildqueue.Add(text);
        }
    }

    protected override void Rebuild()
    {
        Redraw();
        rebuildqueue.Clear();
    }

    protected override void Redraw()
    {
        GraphicTasks.RemoveAll(g => !EngineObject.IsAlive(g.graphic));
        // AddQuad appends, so the meshes must be emptied first or old quads would pile up under
        // the new ones.
        foreach (var g in GraphicTasks) Begin(g.graphic!);
        foreach (var text in alltexts)
        {
            if (!EngineObject.IsAlive(text) || text.PopEmojiData() is not { } tags) continue;
            var canvas = text.Object.FindInAncestors<Canvas>();
            foreach (var tag in tags)
            {
                if (tag.ignore || Atlas(tag.ID) is not { } atlas) continue;
                var group = GroupOf(canvas, tag.ID);
                if (group == null) GraphicTasks.Add(group = new CanvasGraphicGroup { canvas = canvas, AtlasID = tag.ID, graphic = TakeGraphic(ref PoolObj, "GroupRenderPool", 4, manager.Transform) });
                AddQuad(group.graphic!, atlas, text, tag);
            }
        }
        // A group that got no quads this time stays listed for reuse but draws nothing.
        foreach (var g in GraphicTasks) Finish(g.graphic!);
    }

    /// <summary>
    /// Two texts on one canvas share a graphic for atlas 1; a tag of atlas 2 needs another.
    /// </summary>
    private CanvasGraphicGroup? GroupOf(Canvas? canvas, int atlasId)
    {
        foreach (var g in GraphicTasks)
            if (g.canvas == canvas && g.AtlasID == atlasId) return g;
        return null;
    }
}
