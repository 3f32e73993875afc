/*
 * Turns a JSON asset into material override items, each pairing a scene material with its own
 * property values and the area's replacements. Load supplies the bytes and a resource-based
 * material lookup to Parse, which walks the items and has one helper per value kind fill the
 * lists. Parsing is all or nothing: a malformed property throws, Parse catches it, and Refuse logs
 * the reason and returns null, so no half-read config gets out. The group-based classes at the end
 * are plain data holders outside this path.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Resources;

namespace Game.Render.Environment;

/// <summary>
/// In all four property records the index is the entry's position in its own list; the parser
/// counts it and does not read it from the JSON.
/// </summary>
public sealed record TexutreProp(int m_propIndex, string m_propId, Texture2D? m_propValue);

public sealed record ColorProp(int m_propIndex, string m_propId, Color m_propValue);

public sealed record FloatProp(int m_propIndex, string m_propId, float m_propValue);

public sealed record Vector4Prop(int m_propIndex, string m_propId, Vector4 m_propValue);

/// <summary>
/// The material overrides of an open-world area: for each shared scene material its own values and the area's, the
/// two lists of a kind naming the same properties in the same order.
/// </summary>
public sealed class EnviromentMaterialConfig : EngineObject
{
    public sealed class MaterialOverrideItem
    {
        public Material? m_refMat;
        /// <summary>
        /// Parse fills the float, colour and vector lists only, so both texture lists stay empty
        /// after a load.
        /// </summary>
        public List<TexutreProp> m_oritextures = new();
        public List<ColorProp> m_oricolors = new();
        public List<FloatProp> m_orifloats = new();
        public List<Vector4Prop> m_orivectors = new();
        public List<TexutreProp> m_overridetextures = new();
        public List<ColorProp> m_overridecolors = new();
        public List<FloatProp> m_overridefloats = new();
        public List<Vector4Prop> m_overridevectors = new();
    }

    public List<MaterialOverrideItem> m_matOverrides = new();

    public EnviromentMaterialConfig() : base(nameof(EnviromentMaterialConfig)) { }

    /// <summary>
    /// The override asset at a path, or null (logged) when there is none or it is not
    /// <c>{"m_matOverrides": [{"m_refMat": path, "m_orifloats": [{"m_propId": name, "m_propValue": v}], …}]}</c>.
    /// </summary>
    public static EnviromentMaterialConfig? Load(string path)
    {
        return EnvironmentSources.ReadAsset(path) is { } bytes ? Parse(bytes, path, p => ResLoad.LoadResources(p, typeof(Material)) as Material) : null;
    }

    /// <summary>Reads an override asset; <paramref name="loadMaterial"/> finds the scene materials it names.</summary>
    public static EnviromentMaterialConfig? Parse(byte[] bytes, string path, Func<string, Material?> loadMaterial)
    {
        // Covers the material lookup too: an exception of the listed types thrown by loadMaterial
        // also refuses the whole asset, while other types reach the caller.
        try
        {
            // The deepest expected value, a colour or vector array, sits at level six: root,
            // override list, item, property list, property, value array. Nesting past eight throws
            // JsonException.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("m_matOverrides", out var items) || items.ValueKind != JsonValueKind.Array)
                return Refuse(path, "no override list");
            var config = new EnviromentMaterialConfig { Name = Path.GetFileNameWithoutExtension(path) };
            foreach (var e in items.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return Refuse(path, "an override is not an object");
                var item = new MaterialOverrideItem();
                // An absent or non-text path leaves the material null, and so does a lookup that
                // finds nothing. The item is still added, so readers must check m_refMat before
                // using it.
                if (e.TryGetProperty("m_refMat", out var mat) && mat.ValueKind == JsonValueKind.String)
                    item.m_refMat = loadMaterial(mat.GetString()!);
                Floats(e, "m_orifloats", item.m_orifloats);
                Floats(e, "m_overridefloats", item.m_overridefloats);
                Colors(e, "m_oricolors", item.m_oricolors);
                Colors(e, "m_overridecolors", item.m_overridecolors);
                Vectors(e, "m_orivectors", item.m_orivectors);
                Vectors(e, "m_overridevectors", item.m_overridevectors);
                config.m_matOverrides.Add(item);
            }
            return config;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            return Refuse(path, ex.Message);
        }
    }

    private static void Floats(JsonElement e, string name, List<FloatProp> into)
    {
        // An absent list, or one that is not an array, counts as empty. Inside a list the rules
        // are strict: a missing m_propId or m_propValue throws KeyNotFoundException and a wrong
        // kind throws InvalidOperationException, either of which refuses the asset.
        if (!e.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            var v = p.GetProperty("m_propValue").GetDouble();
            if (!double.IsFinite(v)) throw new FormatException("a float value is not finite");
            // A JSON null as the name becomes an empty string.
            into.Add(new FloatProp(i++, p.GetProperty("m_propId").GetString() ?? "", (float)v));
        }
    }

    private static void Colors(JsonElement e, string name, List<ColorProp> into)
    {
        if (!e.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            // Taking five is enough to tell a valid length from a longer one without converting
            // the rest: seven numbers yield five, which the next check rejects.
            var v = p.GetProperty("m_propValue").EnumerateArray().Take(5).Select(x => (float)x.GetDouble()).ToArray();
            if (v.Length is < 3 or > 4) throw new FormatException("a colour needs three or four numbers");
            // Three numbers get alpha 1, so [0.5, 0.2, 0] becomes (0.5, 0.2, 0, 1).
            into.Add(new ColorProp(i++, p.GetProperty("m_propId").GetString() ?? "", new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1)));
        }
    }

    private static void Vectors(JsonElement e, string name, List<Vector4Prop> into)
    {
        if (!e.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            var v = p.GetProperty("m_propValue").EnumerateArray().Take(5).Select(x => x.GetDouble()).ToArray();
            if (v.Length != 4) throw new FormatException("a vector needs four numbers");
            // Checked as doubles, before the narrowing to float below.
            if (!v.All(double.IsFinite)) throw new FormatException("a vector value is not finite");
            into.Add(new Vector4Prop(i++, p.GetProperty("m_propId").GetString() ?? "", new Vector4((float)v[0], (float)v[1], (float)v[2], (float)v[3])));
        }
    }

    /// <summary>
    /// Returns null with the config's type so that Parse can log and leave in one statement.
    /// </summary>
    private static EnviromentMaterialConfig? Refuse(string path, string why)
    {
        Log.Error($"environment: the material override asset \"{path}\" is refused: {why}");
        return null;
    }
}

/// <summary>A material override asset by group; kept with the scene data, read by no operation of the client.</summary>
public sealed class SceneEnviromentMaterialConfig : EngineObject
{
    public sealed class MaterialOverrideGroupItem
    {
        public Material? m_RefMat;
        public Material? m_OriMat;
        public Material? m_OverrideMat;
    }

    public sealed class MaterialOverrideGroup
    {
        public int m_id;
        public List<MaterialOverrideGroupItem> m_overrideItems = new();
    }

    /// <summary>
    /// Starts empty; the class has no loader of its own, so whoever creates it adds the groups.
    /// </summary>
    public List<MaterialOverrideGroup> m_matOverrides = new();

    public SceneEnviromentMaterialConfig() : base(nameof(SceneEnviromentMaterialConfig)) { }
}
