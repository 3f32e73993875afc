using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Publishes the picture groups of its sprite asset by tag, for every link text of the process to read. The
/// last manager woken wins; destroying any of them empties the table.
/// </summary>
public sealed class LinkImageManager : Behaviour, IPrepareAhead
{
    public SpriteAsset? spriteAsset;
    public SpriteAsset? staticEmojiSpriteAsset;

    /// <summary>The sprite asset's path, loaded at wake-up when the template names it instead of holding it.</summary>
    public string spriteAssetPath = "";

    private bool m_assetTried;

    public static readonly Dictionary<string, SpriteInfoGroup> alltags = new(CustomOrdinalStringComparer.GetComparer());
    public static SpriteAsset? g_staticEmojiSpriteAsset;

    protected override void OnAwake()
    {
        LoadAsset();
        Register(spriteAsset, staticEmojiSpriteAsset);
    }

    /// <summary>A panel built ahead loads the named sprite asset (its atlases and textures) before it wakes.</summary>
    public System.Collections.IEnumerator PrepareAhead()
    {
        // Loading the asset is a long step: it begins a frame.
        yield return IPrepareAhead.NextFrame;
        LoadAsset();
    }

    // Tried once: an asset missing ahead is not looked for (and reported) again at the waking.
    private void LoadAsset()
    {
        if (m_assetTried) return;
        m_assetTried = true;
        if (spriteAsset == null && spriteAssetPath.Length > 0) spriteAsset = SpriteAssetFile.Load(spriteAssetPath);
    }

    /// <summary>What waking does; the content tools and tests publish an asset through it.</summary>
    public static void Register(SpriteAsset? asset, SpriteAsset? staticEmoji)
    {
        alltags.Clear();
        if (asset != null)
            foreach (var group in asset.listSpriteGroup)
                if (group != null) alltags[group.tag ?? ""] = group;
        g_staticEmojiSpriteAsset = staticEmoji;
    }

    protected override void OnDestroyed()
    {
        alltags.Clear();
        g_staticEmojiSpriteAsset = null;
    }

    /// <summary>The frames of the group registered under the name, in order; empty for an unknown name.</summary>
    public static List<Sprite?> LoadSprites(string? name)
    {
        var list = new List<Sprite?>();
        if (name != null && alltags.TryGetValue(name, out var group))
            foreach (var f in group.spritegroups) list.Add(f?.sprite);
        return list;
    }

    public static bool HasSprites() => alltags.Count > 0;
}
