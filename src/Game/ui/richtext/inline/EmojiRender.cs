using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// What both inline sprite renders share: the texts and atlases they serve, the rebuild queue, the frame
/// animation and the sprite graphics' meshes. They differ in which graphic a text's sprites go to.
/// </summary>
public abstract class EmojiRender : IEmojiRender
{
    protected readonly InlineManager manager;
    protected readonly List<SpriteAsset> allatlas = [];
    protected readonly List<InlineText> alltexts = [];
    protected readonly List<InlineText> rebuildqueue = [];
    protected readonly Dictionary<SpriteGraphic, UnitMeshInfo> renderData = [];
    /// <summary>The quad being put together, before it joins a graphic's mesh.</summary>
    protected readonly UnitMeshInfo tempMesh = new();
    private double? _time;
    private int m_lastFrame = -1;

    protected EmojiRender(InlineManager manager, float speed)
    {
        this.manager = manager;
        Speed = speed;
    }

    public abstract EmojiRenderType renderType { get; }
    public float Speed { get; set; }

    public List<InlineText> GetAllRenders() => alltexts;
    public List<SpriteAsset> GetAllRenderAtlas() => allatlas;
    public bool isRendingAtlas(SpriteAsset atlas) => allatlas.Contains(atlas);

    public void PrepareAtlas(SpriteAsset atlas)
    {
        if (!allatlas.Contains(atlas)) allatlas.Add(atlas);
    }

    public virtual bool TryRendering(InlineText text)
    {
        if (!alltexts.Contains(text)) alltexts.Add(text);
        if (rebuildqueue.Contains(text)) return false;
        rebuildqueue.Add(text);
        return true;
    }

    public virtual void DisRendering(InlineText text)
    {
        alltexts.Remove(text);
        if (!rebuildqueue.Contains(text)) rebuildqueue.Add(text);
    }

    public virtual void Clear()
    {
        alltexts.Clear();
        renderData.Clear();
        allatlas.Clear();
        rebuildqueue.Clear();
    }

    /// <summary>The frame last shown by the animation, for tests; −1 before it ran.</summary>
    public int AnimationFrame => m_lastFrame;

    public void LateUpdate()
    {
        if (!LanguageManager.IsPlaying) return;
        try
        {
            QueueMoved();
            if (rebuildqueue.Count > 0) Rebuild();
            Animate();
        }
        catch (Exception ex) { Log.Error($"ui: the inline sprites of {manager.Object.Name} could not be drawn: {ex.Message}"); }
    }

    protected abstract void Rebuild();

    /// <summary>Queues the texts whose sprites no longer stand where they were drawn.</summary>
    protected virtual void QueueMoved() { }

    /// <summary>Draws every tag again at its group's current frame.</summary>
    private void Animate()
    {
        double now = GameTime.SinceSceneLoad;
        if (_time == null)
        {
            _time = now;
            return;
        }
        int f = (int)Math.Round((now - _time.Value) * Speed, MidpointRounding.ToEven);
        if (f < 1) return;
        m_lastFrame = f;
        bool any = false;
        foreach (var text in alltexts)
        {
            if (text.PopEmojiData() is not { } tags) continue;
            foreach (var tag in tags)
            {
                if (tag.ignore || manager.FindSpriteGroup(tag.Tag, out _) is not { spritegroups.Count: > 1 } group) continue;
                var frame = group.spritegroups[f % group.spritegroups.Count];
                if (frame != null) tag.uv = frame.uv;
                any = true;
            }
        }
        if (any) Redraw();
    }

    /// <summary>Draws all tags of all texts again, after the animation moved their frames.</summary>
    protected abstract void Redraw();

    protected SpriteAsset? Atlas(int id)
    {
        foreach (var a in allatlas) if (a.ID == id && a.texSource != null) return a;
        return null;
    }

    /// <summary>Appends a tag's quad, turned from the text's space into the graphic's, to the graphic's mesh.</summary>
    protected void AddQuad(SpriteGraphic graphic, SpriteAsset atlas, InlineText text, IFillData tag)
    {
        if (!renderData.TryGetValue(graphic, out var mesh)) renderData[graphic] = mesh = UnitMeshInfoPool.Get();
        tempMesh.Clear();
        tempMesh.SetAtlas(atlas);
        var uv = tag.uv;
        for (int k = 0; k < 4; k++)
        {
            var world = text.Transform.LocalToWorldPoint(tag.pos[k]);
            tempMesh.AddVert(graphic.Transform.WorldToLocalPoint(world));
            tempMesh.AddUV(uv.Length == 4 ? uv[k] : Vector2.Zero);
        }
        // A graphic's mesh holds one atlas; its graphic was chosen by that atlas's texture.
        if (mesh.GetAtlas() != null && mesh.GetAtlas() != atlas) mesh.Clear();
        mesh.AddCopy(tempMesh);
    }

    protected void Begin(SpriteGraphic graphic)
    {
        if (renderData.TryGetValue(graphic, out var mesh)) mesh.Clear();
        graphic.Draw(null);
    }

    protected void Finish(SpriteGraphic graphic)
    {
        bool has = renderData.TryGetValue(graphic, out var mesh) && mesh.VertCnt() >= 4 && mesh.UVCnt() >= 4;
        graphic.Draw(has ? this : null);
        graphic.SetVerticesDirty();
    }

    /// <summary>
    /// A sprite graphic for a parent, from a hidden pool object: on first need the pool is made with
    /// <paramref name="fill"/> sprite objects and its last one is taken, later its first idle one; an empty pool
    /// makes a new one. The taken object moves under the parent with its layer and tag.
    /// </summary>
    protected static SpriteGraphic TakeGraphic(ref SceneObject? pool, string poolName, int fill, Transform parent)
    {
        Transform? from = null;
        if (!EngineObject.IsAlive(pool))
        {
            pool = UiRect.CreateObject(poolName).Object;
            pool.Activate(false);
            for (int i = 0; i < fill; i++) NewGraphic(pool.Transform);
            from = pool.Transform.ChildCount > 0 ? pool.Transform.GetChild(pool.Transform.ChildCount - 1) : null;
        }
        else if (pool.Transform.ChildCount > 0) from = pool.Transform.GetChild(0);
        if (from?.Object.Get<SpriteGraphic>() is not { } graphic) return NewGraphic(parent);
        from.SetParent(parent, keepWorld: false);
        Settle(from, parent);
        return graphic;
    }

    /// <summary>A new sprite object under the parent: no pointer hits, the parent's layer and tag.</summary>
    protected static SpriteGraphic NewGraphic(Transform parent)
    {
        var r = UiRect.CreateObject("pre_Sprite", parent);
        Settle(r, parent);
        return r.Object.Add<SpriteGraphic>();
    }

    private static void Settle(Transform t, Transform parent)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        t.Object.Layer = parent.Object.Layer;
        t.Object.Tag = parent.Object.Tag;
    }

    public Texture2D? getRenderTexture(SpriteGraphic graphic) => renderData.TryGetValue(graphic, out var m) ? m.getTexture() : null;

    public Texture2D? TextureOf(SpriteGraphic graphic) => getRenderTexture(graphic);

    public void FillMesh(SpriteGraphic graphic, MeshBuilder mesh)
    {
        if (!renderData.TryGetValue(graphic, out var m) || m.getTexture() == null || m.VertCnt() != m.UVCnt()) return;
        for (int i = 0; i + 3 < m.VertCnt(); i += 4)
        {
            int b = mesh.VertexCount;
            for (int k = 0; k < 4; k++)
            {
                var v = m.GetVert(i + k);
                mesh.AddVertex(new Vector2(v.X, v.Y), Color.White, m.GetUV(i + k));
            }
            mesh.AddTriangle(b, b + 1, b + 2);
            mesh.AddTriangle(b + 2, b + 3, b);
        }
    }

    /// <summary>
    /// Outlines each sprite quad of the graphic in the scene's debug lines (under the graphic's id), or removes
    /// the outline when the graphic carries no quads; a developer's help, never called by the game itself.
    /// </summary>
    public void DrawGizmos(SpriteGraphic graphic)
    {
        string id = GizmoId(graphic);
        if (!EngineObject.IsAlive(graphic) || !renderData.TryGetValue(graphic, out var m) || m.VertCnt() < 4)
        {
            DebugDraw.Remove(id);
            return;
        }
        var lines = new DebugLine[m.VertCnt() / 4 * 4];
        for (int q = 0; q + 3 < m.VertCnt(); q += 4)
            for (int k = 0; k < 4; k++)
                lines[q + k] = new DebugLine(graphic.Transform.LocalToWorldPoint(m.GetVert(q + k)),
                    graphic.Transform.LocalToWorldPoint(m.GetVert(q + (k + 1) % 4)), new Color(0, 0, 1));
        DebugDraw.SetLines(id, lines);
    }

    /// <summary>The debug-line id of a graphic's outline.</summary>
    public static string GizmoId(SpriteGraphic graphic) => "inline sprites " + graphic.InstanceId;

    public virtual void Release(SpriteGraphic graphic)
    {
        DebugDraw.Remove(GizmoId(graphic));
        if (renderData.Remove(graphic, out var mesh)) UnitMeshInfoPool.Release(mesh);
    }

    public virtual void Dispose()
    {
        foreach (var g in renderData.Keys.ToList())
            if (EngineObject.IsAlive(g))
            {
                g.Draw(null);
                g.SetVerticesDirty();
            }
        foreach (var mesh in renderData.Values) UnitMeshInfoPool.Release(mesh);
        renderData.Clear();
        tempMesh.Clear();
        _time = null;
    }

    /// <summary>The graphics this render fills, for tests.</summary>
    public IEnumerable<SpriteGraphic> Graphics => renderData.Keys.Where(EngineObject.IsAlive);
}
