using Engine;
using Game.Resources;
using Game.Util;

namespace Game.Entity;

// A weapon of the best quality glows: the role's effect hangs at each of the role's weapon nodes, under the
// skeleton's parent or, for a weapon carried on the wing bone, under its "Weapon" child.
public partial class ViewEntity
{
    public const int GlowingWeaponQuality = 4;

    public readonly List<SceneObject> m_WeaponEffectGoList = new();

    /// <summary>Loads a weapon effect's template and hands it over (none when it failed); by default through the resource pool.</summary>
    public static Action<ViewEntity, string, Action<SceneObject?>> WeaponFxLoader { get; set; } = DefaultWeaponFxLoad;

    internal static void ResetWeaponFxForTests() => WeaponFxLoader = DefaultWeaponFxLoad;

    private static void DefaultWeaponFxLoad(ViewEntity view, string path, Action<SceneObject?> done)
    {
        if (ResPoolManager.Instance is not { } pool)
        {
            done(null);
            return;
        }
        pool.SpawnAsync(path, view.m_id, typeof(SceneObject), null, ResPoolManager.PoolType.Avatar,
            (result, _) => done(result.m_cancelled ? null : result.m_oAssetObject as SceneObject), 1);
    }

    internal static void ResetGearRowsForTests() => GearRows = DefaultGearRow;

    /// <summary>
    /// A weapon part came in: its glow follows the appearance's re-skin, else the worn gear's quality (a gear
    /// without extra effects, or no weapon, glows not); a weapon the scripts hid stays hidden with its glow.
    /// </summary>
    public void RefreshWeaponEffects()
    {
        if (CurrentAppearance is not { } a) return;
        if (a.outfitData.weaponHuanHuaId != 0) UpdateWeaponHuanHuaEffect(a.outfitData.weaponHuanHuaId);
        else if (a.weapon != 0)
        {
            if (GearRows(a.weapon) is { } gear) UpdateWeaponEffect(gear.m_quality4ExtraFx != 0 ? gear.m_quality : 0);
        }
        else UpdateWeaponEffect(0);
        if (!m_setWeaponActive) SetWeaponActive(false);
    }

    public void UpdateWeaponHuanHuaEffect(uint outfitId)
    {
        if (WeaponOutfitRows(outfitId) is not { } row)
        {
            DestroyWeaponEffects();
            return;
        }
        string? path = (m_entity?.sex ?? 1) == 1 ? row.m_weaponFx_m : row.m_weaponFx_f;
        if (string.IsNullOrEmpty(path))
        {
            DestroyWeaponEffects();
            return;
        }
        if (RoleRows(m_roleId) is not { } role) return;
        var nodes = WeaponFxNodes(role.m_weaponFxNode, nameof(AppearancePart.Outfit_Weapon));
        if (nodes.Count > 0) WeaponFxLoader(this, path, template => OnWeaponFxLoaded(template, nodes));
    }

    public void UpdateWeaponEffect(int quality)
    {
        if (quality != GlowingWeaponQuality)
        {
            DestroyWeaponEffects();
            return;
        }
        if (m_WeaponEffectGoList.Count > 0 || RoleRows(m_roleId) is not { } role) return;
        var nodes = WeaponFxNodes(role.m_weaponFxNode, "Weapon");
        if (nodes.Count == 0 || string.IsNullOrEmpty(role.m_quality4WeaponFx)) return;
        WeaponFxLoader(this, role.m_quality4WeaponFx, template => OnWeaponFxLoaded(template, nodes));
    }

    // Each ';'-separated name under the skeleton's parent, else under the wing bone's child of the part's name.
    private List<Transform> WeaponFxNodes(string? names, string partChild)
    {
        var found = new List<Transform>();
        if (string.IsNullOrEmpty(names)) return found;
        var under = IsAlive(m_rootBonePoint) ? m_rootBonePoint!.Parent : null;
        var carried = IsAlive(m_wingBone) ? m_wingBone!.FindPath(partChild) : null;
        foreach (var name in names.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if ((under?.FindPath(name) ?? carried?.FindPath(name)) is { } node) found.Add(node);
        return found;
    }

    private void OnWeaponFxLoaded(SceneObject? template, List<Transform> nodes)
    {
        if (template == null || !IsAlive(this)) return;
        foreach (var node in nodes)
        {
            if (!IsAlive(node)) continue;
            var fx = MyUtils.Instantiate(template, node);
            SetLayerBaseOnRoot(fx);
            fx.Activate(m_setWeaponActive);
            m_WeaponEffectGoList.Add(fx);
        }
    }

    public void DestroyWeaponEffects()
    {
        foreach (var fx in m_WeaponEffectGoList)
            if (IsAlive(fx)) Destroy(fx);
        m_WeaponEffectGoList.Clear();
    }
}
