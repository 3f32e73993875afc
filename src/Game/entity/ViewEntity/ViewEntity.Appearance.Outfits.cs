using System.Globalization;
using Engine;
using Game.Config;

namespace Game.Entity;

// Outfit parts: a hair, clothes or weapon chosen from the outfit tables instead of the shaping, each named by its
// outfit byte; a byte the tables lack falls back to the shaped part.
public partial class ViewEntity
{
    /// <summary>Which outfit bytes the hair, clothes and weapon tables hold; tests give their own.</summary>
    public static Func<uint, bool> HasHairOutfit { get; set; } = id => Row(() => ConfigDataMP.Getappearance_hairData(id)) != null;
    public static Func<uint, bool> HasClothesOutfit { get; set; } = id => Row(() => ConfigDataMP.Getappearance_dressUpData(id)) != null;
    public static Func<uint, appearance_weaponHuanHua?> WeaponOutfitRows { get; set; } = id => Row(() => ConfigDataMP.Getappearance_weaponHuanHua(id));
    public static Func<uint, appearance_ModelResource?> OutfitModelRows { get; set; } = id => Row(() => ConfigDataMP.Getappearance_ModelResource(id));

    internal static void ResetOutfitSourcesForTests()
    {
        HasHairOutfit = id => Row(() => ConfigDataMP.Getappearance_hairData(id)) != null;
        HasClothesOutfit = id => Row(() => ConfigDataMP.Getappearance_dressUpData(id)) != null;
        WeaponOutfitRows = id => Row(() => ConfigDataMP.Getappearance_weaponHuanHua(id));
        OutfitModelRows = id => Row(() => ConfigDataMP.Getappearance_ModelResource(id));
    }

    /// <summary>The outfit model id: role data id, the kind digit (2 hair, 3 clothes), the outfit byte in three digits.</summary>
    public static uint OutfitModelId(uint roleId, int kindDigit, byte outfit) =>
        uint.TryParse(roleId.ToString(CultureInfo.InvariantCulture) + kindDigit.ToString(CultureInfo.InvariantCulture) + outfit.ToString("D3", CultureInfo.InvariantCulture),
            NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private string OutfitModelPath(int kindDigit, byte outfit)
    {
        var m = OutfitModelRows(OutfitModelId(m_roleId, kindDigit, outfit));
        return (IsRequireHD() && m?.m_HDresource is { Length: > 0 } hd ? hd : m?.m_resource) ?? "";
    }

    public void LoadHairOutfit(byte outfitId, bool force)
    {
        if (!HasHairOutfit(outfitId)) LoadHair(true);
        else RequestOutfit(ref m_hairOutfitId, ref m_isLoadingHair, 2, AppearancePart.Outfit_Hair, outfitId, force);
    }

    public void LoadBodyOutfit(byte outfitId, bool force)
    {
        if (!HasClothesOutfit(outfitId)) LoadBody(true);
        else RequestOutfit(ref m_clothesOutfitId, ref m_isLoadingBody, 3, AppearancePart.Outfit_Clothes, outfitId, force);
    }

    // An outfit model is asked for when it differs from the one worn (or in flight), or when forced.
    private void RequestOutfit(ref int current, ref bool loading, int kindDigit, AppearancePart kind, byte outfitId, bool force)
    {
        if (outfitId == current && !force) return;
        current = outfitId;
        loading = true;
        Request(OutfitModelPath(kindDigit, outfitId), typeof(SceneObject), kind, outfitId, "");
    }

    public void LoadWeaponOutfit(byte outfitId, bool force)
    {
        var row = WeaponOutfitRows(outfitId);
        if (row == null)
        {
            LoadWeapon(true);
            return;
        }
        if (outfitId == m_weaponOutfitId && !force) return;
        string w = row.m_resource ?? "";
        if (w.Length < 3)
        {
            Log.Error($"appearance: the weapon outfit {outfitId} names \"{w}\", too short for its folder; the part is skipped");
            return;
        }
        m_weaponOutfitId = outfitId;
        m_isLoadingWeapon = true;
        string path = (RoleRows(m_roleId)?.m_resourcePath ?? "") + w[..3] + "/" + w + (IsRequireHD() ? "_hd" : "") + TemplateExtension;
        Request(path, typeof(SceneObject), AppearancePart.Outfit_Weapon, outfitId, "");
    }
}
