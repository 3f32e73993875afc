using System.Collections;
using System.Numerics;
using System.Text;
using Engine;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The inline sprite text: bracketed tags in its text become runs of placeholder glyphs, over which its manager
/// draws the tags' sprites (animated when their group has several frames), and blue clickable links.
/// </summary>
/// <remarks>
/// Our label is a closed type, so this companion drives the label beside it: it gives the label the parsed text
/// and, as a mesh modifier, hides the placeholder glyphs and places the sprites on where they were laid out.
/// Indices are the label's: four vertices per string index.
/// </remarks>
public sealed class InlineText : Behaviour, IMeshModifier, IClickHandler
{
    /// <summary>One link: its number, its first and last vertex in the drawn mesh, its name and hit boxes.</summary>
    public sealed class HrefInfo
    {
        public int Id;
        public int StartIndex;
        public int EndIndex;
        public string Name = "";
        public readonly List<Rect> Boxes = [];
    }

    private static readonly StringBuilder _textBuilder = new();

    /// <summary>The first and last placeholder corner of the tag being filled; main thread only.</summary>
    private static readonly Vector3[] m_TagVerts = new Vector3[2];

    /// <summary>Scratch vertex of the mesh step.</summary>
    private UiVertex _tempVertex;

    /// <summary>Sprites not wholly inside the text's rect are hidden.</summary>
    public static bool safeMode;

    private InlineManager? _InlineManager;
    private List<IFillData>? _renderTagList;
    private string? _lasttext;
    private string m_authored = "";
    private UiText? m_label;
    private float? _pw;
    private bool m_waiting;
    private bool m_counted;

    public string _outputText = "";
    public readonly List<HrefInfo> _listHrefInfos = [];

    /// <summary>A link clicked: its name and number.</summary>
    public sealed class HrefClickEvent : UiEvent<(string Name, int Id)>;

    public HrefClickEvent OnHrefClick { get; } = new();

    internal UiText? Label => IsAlive(m_label) ? m_label : m_label = Object.Get<UiText>();

    /// <summary>The authored text; setting it parses it (once its manager is ready).</summary>
    public string text
    {
        get => m_authored;
        set
        {
            m_authored = value ?? "";
            SetVerticesDirty();
        }
    }

    public InlineManager? Manager
    {
        get
        {
            if (IsAlive(_InlineManager)) return _InlineManager;
            var canvas = Object.FindInAncestors<Canvas>();
            if (canvas == null) return _InlineManager = null;
            _InlineManager = Object.FindInAncestors<InlineManager>() ?? canvas.Object.Add<InlineManager>();
            return _InlineManager;
        }
    }

    protected override void OnStart()
    {
        m_counted = true;
        EmojiTools.AddComponent();
    }

    protected override void OnDestroyed()
    {
        if (m_counted) EmojiTools.RemoveComponent();
        _renderTagList = null;
        if (IsAlive(_InlineManager)) _InlineManager!.UnRegister(this);
    }

    public List<IFillData>? PopEmojiData() => _renderTagList;

    public void AddFillData(IFillData tag) => (_renderTagList ??= []).Add(tag);

    public void RemoveFillData(IFillData tag) => _renderTagList?.Remove(tag);

    public void ClearFillData() => _renderTagList?.Clear();

    /// <summary>Marks the label for rebuilding and parses the text, waiting for a manager still starting.</summary>
    public void SetVerticesDirty()
    {
        var label = Label;
        label?.MarkDirty();
        var manager = LanguageManager.IsPlaying && ActiveAndEnabled ? Manager : null;
        if (manager == null)
        {
            _outputText = m_authored;
            if (label != null) label.Text = _outputText;
            return;
        }
        if (manager.HasInit) DoUpdateEmoji();
        else if (!m_waiting) StartRoutine(WaitForManager(manager));
    }

    private IEnumerator WaitForManager(InlineManager manager)
    {
        m_waiting = true;
        while (IsAlive(manager) && !manager.HasInit) yield return null;
        m_waiting = false;
        DoUpdateEmoji();
    }

    private void DoUpdateEmoji()
    {
        if (m_authored == _lasttext) return;
        ClearFillData();
        _listHrefInfos.Clear();
        _lasttext = m_authored;
        _textBuilder.Clear();
        ParserTransmit.mIns.DoParse(this, _textBuilder, m_authored);
        _outputText = _textBuilder.ToString();
        _textBuilder.Clear();
        _pw = null;
        if (Label is { } label)
        {
            label.Text = _outputText;
            label.MarkDirty();
        }
    }

    /// <summary>
    /// After the label built its mesh: the placeholder glyphs are hidden, each sprite is centred on its run, the
    /// text registers with its manager, and the link boxes are found.
    /// </summary>
    public void ModifyMesh(MeshBuilder mesh)
    {
        var label = Label;
        if (label == null) return;
        var origins = label.CharOrigins;
        var layout = label.Layout;
        var tags = _renderTagList;
        if (tags is { Count: > 0 })
        {
            foreach (var tag in tags)
            {
                int end = (tag.GetPositionIdx() + 1) / 4 - 1, start = end - tag.GetFillCnt() + 1;
                if (start < 0 || end >= origins.Count) continue;
                for (int i = start; i <= end; i++) Hide(mesh, i);
                float lineHeight = LineHeightAt(layout, start);
                m_TagVerts[0] = new Vector3(origins[start], 0);
                m_TagVerts[1] = new Vector3(origins[end] + new Vector2(layout.Characters[end].Advance, -lineHeight), 0);
                tag.Fill(m_TagVerts[0], m_TagVerts[1]);
            }
            if (safeMode && label.RectTransform is { } rt)
            {
                var r = rt.Rect;
                for (int i = tags.Count - 1; i >= 0; i--)
                {
                    var p = tags[i].pos;
                    tags[i].ignore = !r.Contains(new Vector2(p[1].X, p[1].Y)) || !r.Contains(new Vector2(p[3].X, p[3].Y));
                }
            }
            Manager?.Register(this);
        }
        else Manager?.UnRegister(this);
        SetBoxes(origins, layout);
    }

    private void Hide(MeshBuilder mesh, int index)
    {
        int v = index * 4;
        if (v + 3 >= mesh.VertexCount) return;
        _tempVertex = mesh.GetVertex(v);
        _tempVertex.Color = Color.Clear;
        for (int k = 0; k < 4; k++) mesh.SetVertex(v + k, _tempVertex);
    }

    private static float LineHeightAt(TextLayout layout, int index)
    {
        var lines = layout.Lines;
        for (int l = lines.Count - 1; l >= 0; l--) if (lines[l].StartCharIdx <= index) return lines[l].Height;
        return 0;
    }

    private void SetBoxes(IReadOnlyList<Vector2> origins, TextLayout layout)
    {
        foreach (var h in _listHrefInfos)
        {
            h.Boxes.Clear();
            int first = h.StartIndex / 4, last = (h.EndIndex + 1) / 4 - 1;
            if (first >= origins.Count) continue;
            Rect box = default;
            bool open = false;
            for (int i = first; i <= last && i < origins.Count; i++)
            {
                var o = origins[i];
                float height = LineHeightAt(layout, i), right = o.X + layout.Characters[i].Advance;
                if (open && o.X < box.XMin)
                {
                    h.Boxes.Add(box);
                    open = false;
                }
                box = open ? Rect.MinMax(box.XMin, Math.Min(box.YMin, o.Y - height), Math.Max(box.XMax, right), Math.Max(box.YMax, o.Y))
                           : Rect.MinMax(o.X, o.Y - height, right, o.Y);
                open = true;
            }
            if (open) h.Boxes.Add(box);
        }
    }

    /// <summary>The width of the first line's quads (the whole text on one line).</summary>
    public float basePreferredWidth
    {
        get
        {
            var label = Label;
            if (label == null) return 0;
            var layout = TextLayout.Build(_outputText, label.GetGenerationSettings(label.RectTransform?.Rect.Size ?? default));
            int end = layout.Lines.Count > 1 ? layout.Lines[1].StartCharIdx : layout.Characters.Count;
            float w = 0;
            for (int i = 0; i < end && i < layout.Characters.Count; i++)
                w = Math.Max(w, layout.Characters[i].Position.X + layout.Characters[i].Advance);
            _pw = w;
            return w;
        }
    }

    public float preferredWidth => _pw ?? basePreferredWidth;

    public void OnClick(PointerEvent e) => ClickAt(LinkBoxes.LocalPoint(Transform, e));

    /// <summary>A click at a point of the text's own space; outside every link it does nothing.</summary>
    public void ClickAt(Vector2 local)
    {
        int hit = LinkBoxes.Hit(_listHrefInfos, h => h.Boxes, local);
        if (hit >= 0) OnHrefClick.Invoke((_listHrefInfos[hit].Name, _listHrefInfos[hit].Id));
    }

    public void OnHrefClickAddListenerForLua(LuaTable? table, Action<LuaTable?, string, int>? fn)
    {
        OnHrefClick.RemoveAllListeners();
        if (fn == null) return;
        OnHrefClick.AddListener(a => LuaListener.Run(Object, "inline link", () => fn(table, a.Name, a.Id)));
    }

    public void OnHrefClickRemoveListenerForLua() => OnHrefClick.RemoveAllListeners();
}
