/*
 * Resolves a sprite path by one of two routes, chosen in Load by the file's extension. The atlas
 * route reads the sheet first, because the sheet names the texture, and gives null when the sheet,
 * sprite or texture is missing. The texture route loads the image first and treats the sheet as
 * optional, falling back to the whole image. Both read sheets through ReadSheet and cut sprites
 * through Make. No state is kept here, so a sheet is parsed again on each call that reaches it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Serves "file#name" sprites: from an ".atlas" file, or from a texture whose ".tex.json" sidecar lists its sprites.
/// A texture without a sub-name (or without a sidecar) is one sprite over the whole image.
/// </summary>
internal static class SpriteSheets
{
    public const string AtlasExtension = ".atlas";
    public const string SidecarSuffix = ".tex.json";

    public static Sprite? Load(AssetStore store, string path)
    {
        // The first '#' splits the path: "ui/a.atlas#ok" gives file "ui/a.atlas" and name "ok". A
        // trailing '#' gives an empty name, not null, so it is looked up and does not select the
        // default sprite.
        int hash = path.IndexOf('#');
        string file = hash < 0 ? path : path[..hash];
        string? name = hash < 0 ? null : path[(hash + 1)..];
        if (file.EndsWith(AtlasExtension, StringComparison.OrdinalIgnoreCase)) return FromAtlas(store, file, name);
        return FromTexture(store, file, name);
    }

    private static Sprite? FromAtlas(AssetStore store, string file, string? name)
    {
        var sheet = ReadSheet(store, file, true, quietWhenMissing: false);
        if (sheet == null) return null;
        // Without a name the atlas's first sprite is taken.
        var def = name == null ? sheet.Sprites.FirstOrDefault() : sheet.Find(name);
        if (def is not { } d || d.Name == null)
        {
            Log.Error($"Sprite {file}#{name}: the atlas has no such sprite.");
            return null;
        }
        // A sprite's own texture wins over the sheet's.
        var texPath = Sibling(file, d.Texture ?? sheet.Texture!);
        if (texPath == null) return null;
        var tex = store.Load(texPath, typeof(Texture2D)) as Texture2D;
        return tex == null ? null : Make(tex, d);
    }

    private static Sprite? FromTexture(AssetStore store, string file, string? name)
    {
        var tex = store.Load(file, typeof(Texture2D)) as Texture2D;
        if (tex == null) return null;
        var sheet = ReadSheet(store, file + SidecarSuffix, false, quietWhenMissing: true);
        // Without a name the sidecar counts only if it lists exactly one sprite; with several
        // there is no obvious choice, so the whole texture is used without a warning.
        if (sheet != null && (name != null ? sheet.Find(name) : sheet.Sprites.Count == 1 ? sheet.Sprites[0] : null) is { } d) return Make(tex, d);
        if (name != null) Log.Warning($"Sprite {file}#{name}: no such sprite in its sidecar; the whole texture stands in.");
        return Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(tex.Width, tex.Height) / 2, Vector4.Zero, Path.GetFileNameWithoutExtension(file));
    }

    private static SpriteSheet? ReadSheet(AssetStore store, string file, bool atlas, bool quietWhenMissing)
    {
        var bytes = store.ReadBytes(file);
        if (bytes == null)
        {
            if (!quietWhenMissing) Log.Error($"Sprite sheet {file} not found.");
            return null;
        }
        var sheet = SpriteSheet.Parse(bytes, atlas, out var error);
        if (sheet == null)
        {
            Log.Error($"Sprite sheet {file}: {error}");
            return null;
        }
        foreach (var p in sheet.Problems) Log.Warning($"Sprite sheet {file}: {p}");
        return sheet;
    }

    /// <summary>A texture path named by a sheet, relative to the sheet's folder and checked like any asset path.</summary>
    private static string? Sibling(string sheet, string texture)
    {
        // The folder is kept with its slash: sheet "ui/hud.atlas" and texture "hud.png" give
        // "ui/hud.png". Validation runs on the joined path, so the folder part is checked too.
        int slash = sheet.LastIndexOf('/');
        var path = slash < 0 ? texture : sheet[..(slash + 1)] + texture;
        if (AssetPath.Validate(path, out var why)) return path;
        Log.Error($"Sprite sheet {sheet}: texture \"{texture}\" refused: {why}");
        return null;
    }

    private static Sprite Make(Texture2D tex, SpriteDef d)
    {
        // A rectangle reaching past the texture is cut to it.
        var r = Rect.MinMax(Math.Clamp(d.Rect.XMin, 0, tex.Width), Math.Clamp(d.Rect.YMin, 0, tex.Height),
            Math.Clamp(d.Rect.XMax, 0, tex.Width), Math.Clamp(d.Rect.YMax, 0, tex.Height));
        // The pivot is a fraction of the rectangle after cutting: a 30 pixel wide sprite cut to 14
        // with pivot 0.5 gets 7, not 15.
        return Sprite.Create(tex, r, d.Pivot * r.Size, d.Border, d.Name);
    }
}
