using Engine;
using Game.Resources;

namespace Game.Features;

// The two outline materials a highlighted building wears after its own.
public sealed partial class DoraZaduBuildingManager
{
    public const string OutlineFillMaterialPath = "Assets/Res/art/materials/build_outline_fill.mat";
    public const string OutlineMaskMaterialPath = "Assets/Res/art/materials/build_outline_mask.mat";

    private Material? m_outlineMaterial1, m_outlineMaterial2;

    /// <summary>Loads a material at once; tests give their own.</summary>
    public static Func<string, EngineObject?> LoadMaterial { get; set; } = path => ResLoad.LoadResources(path, typeof(Material));

    /// <summary>The outline fill material, loaded on first read and again whenever the kept one is gone; null when the asset is no material.</summary>
    public Material? outlineMaterial1 => Kept(ref m_outlineMaterial1, OutlineFillMaterialPath);

    /// <summary>The outline mask material, loaded like the fill.</summary>
    public Material? outlineMaterial2 => Kept(ref m_outlineMaterial2, OutlineMaskMaterialPath);

    private static Material? Kept(ref Material? kept, string path)
    {
        if (EngineObject.IsAlive(kept)) return kept;
        EngineObject? loaded = null;
        try
        {
            loaded = LoadMaterial(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"home: loading the outline material \"{path}\" threw");
        }
        kept = loaded as Material;
        if (kept == null) Log.Warning($"home: \"{path}\" is not a material");
        return kept;
    }
}
