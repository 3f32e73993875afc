using System.Numerics;
using Engine;
using Game.Core;
using Game.Resources;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The chat-style text: bracketed tokens become clickable links and inline pictures. It works on the kit's text
/// component of its object (which it drives, the kit's text being sealed): the processed text goes there, the
/// pictures are small images over the invisible placeholders, and a click reports the link under the pointer
/// or, between links, the text itself.
/// </summary>
public sealed class LinkImageText : Behaviour, IPressHandler, IClickHandler, IMeshModifier
{
    public float TipsYOffset;
    public bool Is3dText;
    public float imageScle = 1;
    public float ImageTextRate = 1;
    public string m_OutputText = "";
    public float pressDuration;
    public float screenRatio = 1;
    public string leftSymbol = "[";
    public string rightSymbol = "]";
    public Func<string, List<Sprite?>>? funLoadSprite;

    private readonly List<UiImage> m_ImagesPool = [];
    private readonly List<int> m_ImagesCharIndex = [];
    /// <summary>The links of the current text, in text order.</summary>
    public readonly List<HrefInfo> m_HrefInfos = [];
    private readonly List<(int Index, string Name, float Size)> m_quads = [];
    private readonly TextLayout m_layout = new();
    private UiText? m_text;

    /// <summary>A link clicked: its name, its number and the pointer's happening.</summary>
    public sealed class HrefClickEvent : UiEvent<(string Name, int Id, PointerEvent? Data)>;

    /// <summary>A click outside every link, with the text's object.</summary>
    public sealed class TextClickEvent : UiEvent<SceneObject>;

    private readonly HrefClickEvent m_OnHrefClick = new();
    private readonly TextClickEvent m_OnTextClick = new();

    public HrefClickEvent onHrefClick => m_OnHrefClick;
    public TextClickEvent onTextClick => m_OnTextClick;

    public IReadOnlyList<UiImage> ImagesPool => m_ImagesPool;
    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;
    public IReadOnlyList<int> ImagesCharIndex => m_ImagesCharIndex;

    private UiText? Label => m_text ??= Object.Get<UiText>();

    private GlyphAtlas? m_glyphs;

    protected override void OnAwake()
    {
        funLoadSprite = s_managerFrames;
        m_glyphs = UiSystem.Current.Glyphs;
        m_glyphs.TextureRebuilt += OnFontTextureRebuilt;
        if (Is3dText) screenRatio = 1;
        else
        {
            float W = Math.Max(1, Screen.Width), H = Math.Max(1, Screen.Height);
            var r = GlobalConst.projectScreenReference;
            screenRatio = H / W > r.Y / r.X ? r.X / W : r.Y / H;
        }
    }

    protected override void OnDestroyed()
    {
        funLoadSprite = null;
        // The atlas outlives every text: a subscription kept past destroy would hold this text and call into it.
        if (m_glyphs != null) m_glyphs.TextureRebuilt -= OnFontTextureRebuilt;
        m_glyphs = null;
    }

    private void OnFontTextureRebuilt(FontFace face)
    {
        if (Label is { } label && label.EffectiveChain is { } chain && chain.Faces.Contains(face)) label.MarkAllDirty();
    }

    /// <summary>Setting processes the tokens and shows the result; reading gives the processed text.</summary>
    public string text
    {
        get => m_OutputText;
        set
        {
            var label = Label;
            var wrapped = label != null ? ThaiLanguageTool.ThaiWrap(value ?? "", label) : value ?? "";
            m_OutputText = LinkTokens.GetOutputText(wrapped, m_HrefInfos, leftSymbol, rightSymbol, imageScle, LinkImageManager.alltags, out bool pictures, m_quads);
            if (pictures) funLoadSprite = s_managerFrames;
            if (label != null) label.Text = m_OutputText;
            UpdateQuadImage();
        }
    }

    public string GetOutputText(string? input)
    {
        var output = LinkTokens.GetOutputText(input, m_HrefInfos, leftSymbol, rightSymbol, imageScle, LinkImageManager.alltags, out bool pictures);
        if (pictures) funLoadSprite = s_managerFrames;
        return output;
    }

    // ---- pictures ----

    /// <summary>Shows the pictures of the placeholders the last set found (<see cref="m_quads"/>).</summary>
    private void UpdateQuadImage()
    {
        m_ImagesCharIndex.Clear();
        bool made = false;
        if (m_quads.Count > 0) m_ImagesPool.RemoveAll(img => !EngineObject.IsAlive(img));
        for (int i = 0; i < m_quads.Count; i++)
        {
            var (index, name, size) = m_quads[i];
            m_ImagesCharIndex.Add(index);
            if (m_ImagesPool.Count == 0)
                foreach (var child in Transform.Children)
                    if (child.Object.Get<UiImage>() is { } found) m_ImagesPool.Add(found);
            if (m_ImagesPool.Count <= i)
            {
                m_ImagesPool.Add(NewImage());
                made = true;
            }
            var image = m_ImagesPool[i];
            // A picture's frames are fetched again only when the tag its pool entry shows changes.
            if (!m_shownTag.TryGetValue(image, out var shown) || shown != name)
            {
                m_shownTag[image] = name;
                var frames = Frames(image, name);
                if (frames == null || frames.Count == 0)
                {
                    image.Color = Color.Clear;
                    // Only a published group's tag is fetched as an asset: a placeholder typed by a player loads nothing.
                    if (LinkImageManager.alltags.ContainsKey(name)) LoadAsync(image, name);
                }
                else
                {
                    // The animation goes first: stopping one left by a previous group shows that group's frame.
                    Animate(image, frames);
                    image.Sprite = frames[0];
                    image.Color = Color.White;
                }
            }
            // The rect's size setter moves and notifies even for the same size; a recycled row mostly keeps it.
            if (image.Transform is UiRect r && r.SizeDelta != new Vector2(size, size)) r.SizeDelta = new Vector2(size, size);
            image.Object.Activate(true);
        }
        for (int i = m_quads.Count; i < m_ImagesPool.Count; i++)
            if (EngineObject.IsAlive(m_ImagesPool[i])) m_ImagesPool[i].Object.Activate(false);
        // The pictures are placed when the label builds its mesh, from the layout it makes then (see ModifyMesh);
        // a new picture object needs that build even when the text came out the same.
        if (made) Label?.MarkAllDirty();
    }

    private static readonly Func<string, List<Sprite?>> s_managerFrames = LinkImageManager.LoadSprites;
    private readonly Dictionary<UiImage, List<Sprite?>> m_framesOf = [];
    private readonly Dictionary<UiImage, string> m_shownTag = [];

    /// <summary>
    /// The frames of a picture. From the published groups they are read into a list the image keeps (its
    /// animation holds it), so a recycled row changing its picture allocates nothing; a loader of the scripts'
    /// own is asked as it stands.
    /// </summary>
    private List<Sprite?>? Frames(UiImage image, string name)
    {
        var load = funLoadSprite;
        if (load == null) return null;
        if (load != s_managerFrames) return load(name);
        // No frames are handed to nothing: the list an animation plays stays as it was.
        if (!LinkImageManager.alltags.TryGetValue(name, out var group) || group?.spritegroups is not { Count: > 0 }) return null;
        if (!m_framesOf.TryGetValue(image, out var frames)) m_framesOf[image] = frames = [];
        frames.Clear();
        foreach (var f in group.spritegroups) frames.Add(f?.sprite);
        return frames;
    }

    /// <summary>A group of several frames plays on its image; one frame stops what a previous group left playing.</summary>
    private static void Animate(UiImage image, List<Sprite?> frames)
    {
        var anim = image.Object.Get<UISpriteAnimation>();
        if (frames.Count < 2)
        {
            if (anim == null) return;
            anim.Stop();
            anim.Enabled = false;
            return;
        }
        anim ??= image.Object.Add<UISpriteAnimation>();
        anim.ImageSource = image;
        anim.Sprites = frames;
        anim.Enabled = true;
    }

    private static void LoadAsync(UiImage image, string name) =>
        ResLoad.AsyncLoadAsset(name, typeof(Sprite), null, (result, _) =>
        {
            if (result.m_oAssetObject == null || string.IsNullOrEmpty(result.m_strAssetName) || !IsAlive(image)) return;
            image.Sprite = result.m_oAssetObject as Sprite;
            image.Color = Color.White;
        });

    /// <summary>In Thai the tone marks sit higher and every glyph moves by <see cref="TipsYOffset"/>.</summary>
    public void ModifyMesh(MeshBuilder mesh)
    {
        var label = Label;
        if (label == null) return;
        PlaceImages(label);
        if (!LanguageManager.Instance.IsThaLanguage()) return;
        var visible = ThaiLanguageTool.ReplaceRichText(label);
        float lift = 8f * label.FontSize / 32f;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            int k = v / 4;
            var vertex = mesh.GetVertex(v);
            if (k < visible.Length && visible[k] is >= '\u0E48' and <= '\u0E4B') vertex.Position.Y += lift;
            vertex.Position.Y += TipsYOffset;
            mesh.SetVertex(v, vertex);
        }
    }

    private UiImage NewImage()
    {
        var own = Transform as UiRect;
        var r = UiRect.CreateObject("quad", Transform);
        r.Object.Layer = Object.Layer;
        if (own != null)
        {
            // Anchored at the text's pivot, the picture keeps its place in the text's space when the list resizes
            // the text's rect; the pictures are placed again then (see the late step).
            r.Pivot = own.Pivot;
            r.AnchorMin = own.Pivot;
            r.AnchorMax = own.Pivot;
        }
        r.LocalPosition = Vector3.Zero;
        r.LocalRotation = Quaternion.Identity;
        r.LocalScale = Vector3.One;
        return r.Object.Add<UiImage>();
    }

    /// <summary>Lays the text out as the kit does and returns its rect; false without a text component or font.</summary>
    private bool Layout(out Rect rect)
    {
        rect = default;
        var label = Label;
        if (label == null || label.RectTransform is not { } rt) return false;
        rect = rt.Rect;
        var s = label.GetGenerationSettings(rect.Size);
        if (s.Chain == null && s.Font == null) return false;
        m_layout.Rebuild(m_OutputText, s);
        return true;
    }

    /// <summary>
    /// Puts each picture on its placeholder, read from the layout the label has just built its mesh with (the
    /// same text in the same rect), so setting a text lays it out once. A resized rect rebuilds the mesh and so
    /// places the pictures again.
    /// </summary>
    private void PlaceImages(UiText label)
    {
        if (m_ImagesCharIndex.Count == 0 || label.RectTransform is not { } rt) return;
        var rect = rt.Rect;
        // Another component may have changed the label's text since: the placeholders are ours, so lay ours out.
        var layout = label.Text == m_OutputText ? label.Layout : Layout(out _) ? m_layout : null;
        if (layout == null) return;
        var chars = layout.Characters;
        for (int i = 0; i < m_ImagesCharIndex.Count && i < m_ImagesPool.Count; i++)
        {
            int p = m_ImagesCharIndex[i];
            if (p >= chars.Count || m_ImagesPool[i].Transform is not UiRect r) continue;
            var c = chars[p];
            var size = r.SizeDelta;
            // The picture's left edge at the placeholder. Our layout's cursor is at the line's top (where the
            // quad raised the line to the picture's size), so the picture hangs from it: its top on the line's top.
            r.LocalPosition = new Vector3(rect.XMin + c.Position.X + size.X * r.Pivot.X,
                rect.YMax + c.Position.Y + size.Y * (r.Pivot.Y - 1) / (ImageTextRate == 0 ? 1 : ImageTextRate), 0);
        }
    }

    // ---- links ----

    public void SetHrefInfoBoxes()
    {
        foreach (var h in m_HrefInfos) h.boxes.Clear();
        if (!Layout(out var rect) || m_layout.Lines.Count == 0) return;
        float L = m_layout.PreferredHeight / m_layout.Lines.Count;
        foreach (var h in m_HrefInfos) LinkBoxes.Walk(m_layout, rect, h.startIndex, h.endIndex, L, newLineByX: false, h.boxes);
    }

    public void OnPress(PointerEvent e) => pressDuration = (float)GameTime.RealSinceStartup;

    public void OnClick(PointerEvent e) => ClickAt(LinkBoxes.LocalPoint(Transform, e), e);

    /// <summary>A click at a point of the text's own space.</summary>
    public void ClickAt(Vector2 local, PointerEvent? e = null)
    {
        SetHrefInfoBoxes();
        pressDuration = (float)GameTime.RealSinceStartup - pressDuration;
        int hit = LinkBoxes.Hit(m_HrefInfos, h => h.boxes, local);
        if (hit >= 0) onHrefClick.Invoke((m_HrefInfos[hit].name, m_HrefInfos[hit].id, e));
        else onTextClick.Invoke(Object);
    }

    // ---- the scripts' listeners ----

    public void OnHrefClickAddListenerForLua(LuaTable? table, Action<LuaTable?, string, int, PointerEvent?, float>? fn)
    {
        onHrefClick.RemoveAllListeners();
        if (fn == null) return;
        onHrefClick.AddListener(a => LuaListener.Run(Object, "link", () => fn(table, a.Name, a.Id, a.Data, pressDuration)));
    }

    public void OnHrefClickRemoveListenerForLua() => onHrefClick.RemoveAllListeners();

    public void OnTextClickAddListenerForLua(LuaTable? table, Action<LuaTable?, SceneObject>? fn)
    {
        onTextClick.RemoveAllListeners();
        if (fn == null) return;
        onTextClick.AddListener(o => LuaListener.Run(Object, "text click", () => fn(table, o)));
    }

    public void OnTextClickRemoveListenerForLua() => onTextClick.RemoveAllListeners();
}
