/*
 * Keeps a list of sprite atlases, two tag lookups rebuilt from it, and one current render that
 * draws the registered texts. Waking makes the render, loads the atlases, builds the lookups and
 * then dirties the texts, which parse only once HasInit is set. After that, texts call Register or
 * UnRegister from their mesh step, and the late update drives the render. Changing RenderType
 * hands texts and atlases over to a new render.
 */
using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Serves the inline sprite texts under one canvas: the sprite atlases and their tag tables, and the render that
/// draws every registered text's sprites and animates groups of several frames.
/// </summary>
public sealed class InlineManager : Behaviour
{
    /// <summary>Where atlases named in <see cref="PreparedAtlas"/> are found by name.</summary>
    public const string AtlasFolder = "Assets/Res/art/emoji/";

    private readonly List<SpriteAsset> _sharedAtlases = [];
    private readonly Dictionary<string, SpriteInfoGroup> _alltags = new(CustomOrdinalStringComparer.GetComparer());
    private readonly Dictionary<string, (SpriteAsset Atlas, SpriteInfoGroup Group)> _spritemap = new(CustomOrdinalStringComparer.GetComparer());
    private IEmojiRender? _render;
    private float _animationspeed = 5;
    private EmojiRenderType _renderType = EmojiRenderType.RenderUnit;

    public List<string> PreparedAtlas = [];
    public bool HasInit;

    /// <summary>Atlases given by the template (or a test) before waking, besides those named in <see cref="PreparedAtlas"/>.</summary>
    public List<SpriteAsset> Atlases = [];

    public IEmojiRender? Render => _render;

    public float AnimationSpeed
    {
        get => _animationspeed;
        set
        {
            // The speed is stored as well as passed on, because MakeRender gives the stored value
            // to the next render it creates.
            if (_render != null) _render.Speed = value;
            _animationspeed = value;
        }
    }

    public EmojiRenderType RenderType
    {
        get => _renderType;
        set
        {
            if (_renderType == value) return;
            _renderType = value;
            MakeRender();
        }
    }

    protected override void OnAwake()
    {
        EmojiTools.AddComponent();
        Initialize();
    }

    public void Initialize()
    {
        // Set before ForceRebuild runs, so texts dirtied there parse at once instead of starting a
        // routine that waits for this flag.
        HasInit = true;
        MakeRender();
        foreach (var a in Atlases) PushRenderAtlas(a);
        foreach (var path in PreparedAtlas)
            if (FindAtlas(System.IO.Path.GetFileNameWithoutExtension(path ?? "")) is { } atlas) PushRenderAtlas(atlas);
        // Needed although PushRenderAtlas also rebuilds: FindAtlas has already listed an atlas it
        // loads by name, so PushRenderAtlas finds it there and skips the rebuild.
        RebuildTagList();
        ForceRebuild();
    }

    private void MakeRender()
    {
        if (_render != null && _render.renderType == _renderType) return;
        IEmojiRender? next = _renderType switch
        {
            EmojiRenderType.RenderUnit => new UnitRender(this, _animationspeed),
            EmojiRenderType.RenderGroup => new EmojiRenderGroup(this, _animationspeed),
            _ => null,
        };
        if (next == null)
        {
            // Both at once is not a way of drawing: the manager stops.
            Enabled = false;
            return;
        }
        if (_render != null)
        {
            // Texts and atlases are handed over before the old render is disposed. The copied list
            // keeps the loop independent of changes to the old one, and destroyed texts are
            // dropped.
            foreach (var t in _render.GetAllRenders().ToList()) if (IsAlive(t)) next.TryRendering(t);
            foreach (var a in _render.GetAllRenderAtlas()) next.PrepareAtlas(a);
            _render.Dispose();
        }
        _render = next;
    }

    private void RebuildTagList()
    {
        _alltags.Clear();
        _spritemap.Clear();
        // Both tables are filled together, so they hold the same tags. A later atlas overwrites an
        // earlier one: if the first and second both have tag "a", lookups give the second's group
        // and atlas.
        foreach (var atlas in _sharedAtlases)
            foreach (var g in atlas.listSpriteGroup)
            {
                if (g == null) continue;
                _alltags[g.tag ?? ""] = g;
                _spritemap[g.tag ?? ""] = (atlas, g);
            }
    }

    protected override void OnLateUpdate()
    {
        _render?.LateUpdate();
        EmojiTools.Refresh();
    }

    protected override void OnDestroyed()
    {
        _render?.Dispose();
        _render = null;
        EmojiTools.RemoveComponent();
    }

    /// <summary>
    /// Gives null when there is no render or it declines the text. A text with tags calls this from
    /// its mesh step, so the same text arrives repeatedly.
    /// </summary>
    public IEmojiRender? Register(InlineText text) => _render != null && _render.TryRendering(text) ? _render : null;

    public void UnRegister(InlineText text) => _render?.DisRendering(text);

    public void ForceRebuild()
    {
        // Marks each label dirty, but a text reparses only if its authored string differs from the
        // one it last parsed.
        foreach (var t in Object.FindAllInTree<InlineText>()) t.SetVerticesDirty();
    }

    public void ClearAllSprites() => _render?.Clear();

    public bool isRendering(SpriteAsset? atlas) => atlas != null && _render != null && _render.isRendingAtlas(atlas);

    public bool CanRendering(int atlasId) => _sharedAtlases.Exists(a => a.ID == atlasId);

    public bool CanRendering(string tag) => _alltags.ContainsKey(tag);

    public void PushRenderAtlas(SpriteAsset? atlas)
    {
        if (atlas == null || isRendering(atlas)) return;
        _render?.PrepareAtlas(atlas);
        if (!_sharedAtlases.Contains(atlas))
        {
            _sharedAtlases.Add(atlas);
            RebuildTagList();
        }
    }

    public SpriteInfoGroup? FindSpriteGroup(string tag, out SpriteAsset? atlas)
    {
        if (_spritemap.TryGetValue(tag, out var e))
        {
            atlas = e.Atlas;
            return e.Group;
        }
        atlas = null;
        return null;
    }

    public SpriteAsset? FindAtlas(int id) => _sharedAtlases.Find(a => a.ID == id);

    public SpriteAsset? FindAtlas(string name)
    {
        var known = _sharedAtlases.Find(a => a.AssetName == name);
        if (known != null) return known;
        var loaded = InstantiateSpriteAsset(name);
        if (loaded != null && !_sharedAtlases.Contains(loaded)) _sharedAtlases.Add(loaded);
        return loaded;
    }

    /// <summary>An atlas from the built-in resources by its name; null (logged) when there is none.</summary>
    public SpriteAsset? InstantiateSpriteAsset(string name) => SpriteAssetFile.Load(AtlasFolder + name + SpriteAssetFile.Extension);

    /// <summary>
    /// Hands out the live list; editing it changes lookups by id and name but leaves the tag tables
    /// as they were.
    /// </summary>
    public List<SpriteAsset> GetAllAtlases() => _sharedAtlases;
}
