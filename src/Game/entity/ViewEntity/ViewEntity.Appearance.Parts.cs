using System.Globalization;
using Engine;
using Game.Config;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.Entity;

// A player's look is five separately loaded parts on one skeleton: face, hair, body, weapon and wing. Each request
// carries the id or name it was made for; a result that no longer matches is dropped when it arrives, and during a
// full load every part stays hidden until the last current one is in.
public partial class ViewEntity
{
    private const string TemplateExtension = ".tmpl";

    public uint m_roleId;
    public APPEARANCE_INFO? m_appearanceInfo;
    public bool m_LoadAll;
    public LoadAllCallback? m_loadAllCallback;
    public Ravel.LuaTable? m_loadAllCallbackTable;

    public int m_faceId, m_hairId, m_eyeId, m_scarId, m_hairColorId, m_suitId;
    public int m_hairOutfitId, m_clothesOutfitId, m_weaponOutfitId;
    public int m_wingId;
    public string loadingFaceName = "", loadingHairName = "", loadingBodyName = "", loadingWeaponName = "";
    public bool m_isLoadingFace, m_isLoadingHair, m_isLoadingBody, m_isLoadingWeapon, m_isLoadingWing;
    public bool m_isLoadingEye, m_isLoadingScar;
    public SceneObject? currentFace, currentHair, currentBody, currentWeapon, currentWing;
    public Texture2D? m_eyeTexture, m_scarTexture1, m_scarTexture2;
    public bool m_setWeaponActive = true;
    public bool m_isCloseUpLoad;

    /// <summary>Unset, shown (true) or hidden (false).</summary>
    public bool? m_isAppeareShowed;
    public bool m_isCreateState;

    /// <summary>Where role and shaping rows come from; tests give their own.</summary>
    public static Func<uint, character_roleData?> RoleRows { get; set; } = DefaultRoleRow;
    public static Func<uint, character_shapingResource?> ShapingRows { get; set; } = DefaultShapingRow;
    public static Func<uint, appearance_wingData?> WingRows { get; set; } = DefaultWingRow;
    public static Func<uint, gearBase_gearBase?> GearRows { get; set; } = DefaultGearRow;

    /// <summary>Sends one appearance request; by default through the resource pool, completing in <see cref="AsynLoadAppearanceFinishCallback"/>.</summary>
    public static Action<ViewEntity, string, Type, AppearanceParam> AppearanceLoader { get; set; } = DefaultLoad;

    internal static void ResetAppearanceSourcesForTests()
    {
        RoleRows = DefaultRoleRow;
        ShapingRows = DefaultShapingRow;
        WingRows = DefaultWingRow;
        GearRows = DefaultGearRow;
        AppearanceLoader = DefaultLoad;
    }

    private static T? Row<T>(Func<(T, bool)> get) where T : class
    {
        try
        {
            var (row, found) = get();
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static character_roleData? DefaultRoleRow(uint id) => Row(() => ConfigDataMP.Getcharacter_roleData(id));
    private static character_shapingResource? DefaultShapingRow(uint id) => Row(() => ConfigDataMP.Getcharacter_shapingResource(id));
    private static appearance_wingData? DefaultWingRow(uint id) => Row(() => ConfigDataMP.Getappearance_wingData(id));
    private static gearBase_gearBase? DefaultGearRow(uint id) => Row(() => ConfigDataMP.GetgearBase_gearBase(id));

    private static void DefaultLoad(ViewEntity view, string path, Type type, AppearanceParam param)
    {
        if (ResPoolManager.Instance is not { } pool)
        {
            Log.Error($"view {view.m_id}: no resource pool, the part \"{path}\" cannot load");
            view.AsynLoadAppearanceFinishCallback(new AsyncLoadResult { m_bIsDone = true, m_oParam = param, m_strAssetName = path }, path);
            return;
        }
        // A whole model is a pet's in the pets' pool, anyone else's outside the pools; parts are avatars'.
        var kind = param.appearancePart != AppearancePart.Whole ? ResPoolManager.PoolType.Avatar
            : view is ViewPet ? ResPoolManager.PoolType.Pet : ResPoolManager.PoolType.None;
        pool.SpawnAsync(path, view.m_id, type, param, kind, view.AsynLoadAppearanceFinishCallback, 1);
    }

    /// <summary>The record in use: the one given, else the entity's.</summary>
    public APPEARANCE_INFO? CurrentAppearance => m_appearanceInfo ?? AppearanceInfo;

    public void SetAppearanceInfo(APPEARANCE_INFO? info) => m_appearanceInfo = info;

    /// <summary>A shaping id: the base in decimal followed by the index as exactly <paramref name="digits"/> digits.</summary>
    public static int ShapingId(uint baseId, int index, int digits = 3) =>
        int.TryParse(baseId.ToString(CultureInfo.InvariantCulture) + index.ToString(new string('0', digits), CultureInfo.InvariantCulture),
            NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public bool IsRequireHD() => isPlayer && ViewEntityManager.Instance?.Player != null;

    public bool IsCreateState() => m_isCreateState;

    private string Variant => IsRequireHD() ? "_hd" : IsCreateState() ? "_show" : "";

    /// <summary>Stores role and record and loads all five parts; they appear together once the last has arrived.</summary>
    public void LoadAppearance(uint roleId, APPEARANCE_INFO? info, bool force)
    {
        LastAppearance = ((int)roleId, info, force);
        if (info == null) return;
        m_roleId = roleId;
        m_appearanceInfo = info;
        // On the map before role creation the scene shows its own model; nobody is dressed there.
        if (MyUtils.PlayerEntitySource() is { } player && MyUtils.SpaceInBeforeCreateRole(player.spaceNo)) return;
        m_LoadAll = true;
        LoadFace(force);
        LoadHair(force);
        LoadBody(force);
        LoadWeapon(force);
        LoadWing(force);
        if (!Object.SelfActive) Object.Activate(true);
        ApplyAppearanceSuitLevel(roleId, info);
    }

    private bool Shaped => CurrentAppearance?.faceData.hairIdFaceId is > 0;

    public void LoadFace(bool force)
    {
        m_faceId = 0;
        var r = RoleRows(m_roleId);
        var a = CurrentAppearance;
        if (!Shaped || r == null || a == null)
        {
            LoadFace(m_roleId, r?.m_defaultPart is { Length: > 0 } n ? n : "face01");
            return;
        }
        int scar = a.faceData.eyeIdScarId & 0xFF;
        m_scarId = scar == 0 ? 0 : ShapingId(r.m_decoration, scar);
        LoadFace(ShapingId(r.m_face, a.faceData.hairIdFaceId & 0xFF), ShapingId(r.m_pupil, a.faceData.eyeIdScarId >> 8), force);
    }

    public void LoadHair(bool force)
    {
        m_hairId = m_hairColorId = m_hairOutfitId = 0;
        var r = RoleRows(m_roleId);
        var a = CurrentAppearance;
        if (!Shaped || r == null || a == null)
        {
            LoadHair(m_roleId, r?.m_defaultPart2 is { Length: > 0 } n ? n : "hair01");
            return;
        }
        if (HasHairOutfit(a.outfitData.hairId))
        {
            LoadHairOutfit(a.outfitData.hairId, force);
            return;
        }
        LoadHair(ShapingId(r.m_hair, a.faceData.hairIdFaceId >> 8), ShapingId(r.m_color, a.faceData.hairColorIdSuitId >> 8), force);
    }

    public void LoadBody(bool force)
    {
        m_suitId = m_clothesOutfitId = 0;
        loadingBodyName = "";
        var r = RoleRows(m_roleId);
        var a = CurrentAppearance;
        if (!Shaped || r == null || a == null)
        {
            LoadBody(m_roleId, r?.m_defaultPart3 is { Length: > 0 } n ? n : "t01_body", force);
            return;
        }
        if (HasClothesOutfit(a.outfitData.clothesId))
        {
            LoadBodyOutfit(a.outfitData.clothesId, force);
            return;
        }
        m_suitId = ShapingId(r.m_createSet, a.faceData.hairColorIdSuitId & 0xFF, 2);
        string name = m_suitId >= 1 && ShapingRows((uint)m_suitId)?.m_resource is { Length: > 0 } res ? res : "t01_body";
        LoadBody(m_roleId, name, force);
    }

    public void LoadWeapon(bool force)
    {
        m_weaponOutfitId = 0;
        loadingWeaponName = "";
        string name = "t01_weapon";
        if (Shaped && CurrentAppearance is { } a && WeaponOutfitRows(a.outfitData.weaponHuanHuaId) != null)
        {
            LoadWeaponOutfit(a.outfitData.weaponHuanHuaId, force);
            return;
        }
        // A shaped character holds the weapon it wears; its gear row names the model (an empty name keeps the default).
        if (Shaped && CurrentAppearance is { weapon: not 0 } w && GearRows(w.weapon)?.m_appearance is { Length: > 0 } gear) name = gear;
        if (!Shaped && RoleRows(m_roleId)?.m_defaultPart4 is { Length: > 0 } n) name = n;
        LoadWeapon(m_roleId, name);
    }

    public void LoadWing(bool force) => LoadWing(CurrentAppearance?.outfitData.wingId ?? 0, force);

    // The role's folder of default faces and hairs: its resource path less the role id's digits and one more.
    // A resource path too short to hold the role's folder is a broken row: logged, and the part is not requested.
    private static string? FaceFolder(character_roleData? r)
    {
        string path = r?.m_resourcePath ?? "";
        int cut = (r?.m_charID ?? 0).ToString(CultureInfo.InvariantCulture).Length + 1;
        if (path.Length >= cut) return path[..^cut];
        Log.Error($"appearance: the resource path \"{path}\" of role {r?.m_Id ?? 0} is too short for its role folder; the part is skipped");
        return null;
    }

    private void Request(string path, Type type, AppearancePart part, int id, string name) =>
        AppearanceLoader(this, path, type, new AppearanceParam { appearancePart = part, loadingId = id, loadingName = name });

    public void LoadFace(uint roleId, string face)
    {
        string name = face + Variant;
        if (FaceFolder(RoleRows(roleId)) is not { } folder) return;
        loadingFaceName = name;
        m_isLoadingFace = true;
        Request(folder + "face/" + name + TemplateExtension, typeof(SceneObject), AppearancePart.Shaping_Face, 0, name);
    }

    public void LoadHair(uint roleId, string hair)
    {
        string name = hair + Variant;
        if (FaceFolder(RoleRows(roleId)) is not { } folder) return;
        loadingHairName = name;
        m_isLoadingHair = true;
        Request(folder + "hair/" + name + TemplateExtension, typeof(SceneObject), AppearancePart.Shaping_Hair, 0, name);
    }

    public void LoadFace(int faceId, int eyeId, bool force)
    {
        if (faceId == m_faceId && !force) return;
        if (eyeId != 0) m_eyeId = eyeId;
        m_isLoadingFace = true;
        m_faceId = faceId;
        var s = ShapingRows((uint)faceId);
        Request((s?.m_resourcePath ?? "") + (s?.m_resource ?? "") + Variant + TemplateExtension, typeof(SceneObject), AppearancePart.Shaping_Face, faceId, "");
    }

    public void LoadHair(int hairId, int hairColorId, bool force)
    {
        m_hairColorId = hairColorId;
        if (hairId == m_hairId && !force) return;
        m_isLoadingHair = true;
        m_hairId = hairId;
        if (IsRequireHD()) m_isCloseUpLoad = true;
        var s = ShapingRows((uint)hairId);
        Request((s?.m_resourcePath ?? "") + (s?.m_resource ?? "") + Variant + TemplateExtension, typeof(SceneObject), AppearancePart.Shaping_Hair, hairId, "");
    }

    // A body or weapon by name is requested unless the attached one or the one in flight already has that name.
    private static bool NeedsRequest(bool force, SceneObject? current, string loadingName, string name) =>
        force || ((!IsAlive(current) || current!.Name != name) && loadingName != name);

    public void LoadBody(uint roleId, string body, bool force)
    {
        string name = body + Variant;
        if (NeedsRequest(force, currentBody, loadingBodyName, name) && PartPath(roleId, name) is { } bodyPath)
        {
            loadingBodyName = name;
            m_isLoadingBody = true;
            Request(bodyPath, typeof(SceneObject), AppearancePart.Shaping_Body, 0, name);
        }
        else if (IsAlive(currentBody)) currentBody!.Activate(true);
        if (IsAlive(currentBody) && m_isAppeareShowed == false) currentBody!.Activate(false);
    }

    public void LoadWeapon(uint roleId, string weapon)
    {
        string name = weapon + Variant;
        if (NeedsRequest(false, currentWeapon, loadingWeaponName, name) && PartPath(roleId, name) is { } weaponPath)
        {
            loadingWeaponName = name;
            m_isLoadingWeapon = true;
            Request(weaponPath, typeof(SceneObject), AppearancePart.Weapon, 0, name);
        }
        else if (IsAlive(currentWeapon)) currentWeapon!.Activate(true);
        if (IsAlive(currentWeapon) && m_isAppeareShowed == false) currentWeapon!.Activate(false);
    }

    // A part name shorter than its three-letter folder is a broken row: logged and not requested.
    private static string? PartPath(uint roleId, string name)
    {
        if (name.Length < 3)
        {
            Log.Error($"appearance: the part name \"{name}\" of role {roleId} is too short for its folder; the part is skipped");
            return null;
        }
        return (RoleRows(roleId)?.m_resourcePath ?? "") + name[..3] + "/" + name + TemplateExtension;
    }

    public void LoadWing(int wingId, bool force)
    {
        if (wingId == 0)
        {
            if (IsAlive(currentWing)) Destroy(currentWing!);
            currentWing = null;
            m_wingId = 0;
            return;
        }
        if (wingId == m_wingId && !force) return;
        m_isLoadingWing = true;
        m_wingId = wingId;
        var w = WingRows((uint)wingId);
        string path = (IsRequireHD() && w?.m_HDresource is { Length: > 0 } hd ? hd : w?.m_resource) ?? "";
        Request(path, typeof(SceneObject), AppearancePart.Outfit_Wing, wingId, "");
    }

    public void LoadEye(int eyeId)
    {
        m_isLoadingEye = true;
        m_eyeId = eyeId;
        var s = ShapingRows((uint)eyeId);
        Request((s?.m_resourcePath ?? "") + (s?.m_resource ?? "") + ".tga", typeof(Texture2D), AppearancePart.Shaping_Eye, eyeId, "");
    }

    public void LoadScar(int scarId)
    {
        m_scarId = scarId;
        if (!IsAlive(currentFace)) return;
        if (scarId == 0)
        {
            LoadFace(m_faceId, m_eyeId, true);
            return;
        }
        m_scarTexture1 = m_scarTexture2 = null;
        m_isLoadingScar = true;
        var s = ShapingRows((uint)scarId);
        string stem = (s?.m_resourcePath ?? "") + (s?.m_resource ?? "");
        Request(stem + "_d.tga", typeof(Texture2D), AppearancePart.Shaping_Scar1, scarId, "");
        Request(stem + "_s.tga", typeof(Texture2D), AppearancePart.Shaping_Scar2, scarId, "");
    }

    /// <summary>The full-load gate: parts stay hidden while any of the five is loading, then all show at once.</summary>
    public void DisplayEntityAfterAllLoaded()
    {
        if (!m_LoadAll) return;
        if (m_isLoadingFace || m_isLoadingHair || m_isLoadingWing || m_isLoadingBody || m_isLoadingWeapon)
        {
            SetViewPartAcitive(false);
            return;
        }
        RunLoadAllCallback();
        m_LoadAll = false;
        SetViewPartAcitive(true);
    }

    public void SetViewPartAcitive(bool active)
    {
        foreach (var part in new[] { currentBody, currentFace, currentHair, currentWing })
            if (IsAlive(part)) part!.Activate(active);
        if (IsAlive(currentWeapon)) currentWeapon!.Activate(active && m_setWeaponActive);
    }

    /// <summary>The script's callback of a full load and the table it is called with; both stay until replaced.</summary>
    public void SetLoadAllCallback(Ravel.LuaTable? luatable, LoadAllCallback? callback)
    {
        m_loadAllCallbackTable = luatable;
        m_loadAllCallback = callback;
    }

    // A failing script callback is logged; the parts are shown all the same.
    private void RunLoadAllCallback()
    {
        if (m_loadAllCallback is not { } callback) return;
        try
        {
            callback(m_loadAllCallbackTable);
        }
        catch (Exception e) when (e is Ravel.LuaException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Error($"view {m_id}: the full-load callback failed: {e.Message}");
        }
    }

    public void SetWeaponActive(bool active)
    {
        m_setWeaponActive = active;
        if (!IsAlive(currentWeapon)) return;
        if (currentWeapon!.SelfActive != active) currentWeapon.Activate(active);
        SetWeaponFx(active);
    }

    /// <summary>Shows or hides the weapon's effects with the weapon.</summary>
    public void SetWeaponFx(bool enabled)
    {
        foreach (var fx in m_WeaponEffectGoList)
            if (IsAlive(fx) && fx.SelfActive != enabled) fx.Activate(enabled);
    }

    /// <summary>Deactivates every direct child of the view whose name ends with "_weapon".</summary>
    public void HideWeapon()
    {
        foreach (var child in Transform.Children.ToArray())
            if (child.Object.Name.EndsWith("_weapon", StringComparison.Ordinal)) child.Object.Activate(false);
    }

    /// <summary>The hair stays as it is: no view hides it on its own.</summary>
    public void HideHair() { }

    public void ShowHair() { }

    /// <summary>Whether the character is in close-up (its shadows cast from both sides).</summary>
    public bool IsClolseUpLoad => m_isCloseUpLoad;

    /// <summary>Enters close-up: the parts cast shadows from both sides. The role id is not used.</summary>
    public void LoadCloseUpAppearance(int roleId)
    {
        if (m_isCloseUpLoad) return;
        m_isCloseUpLoad = true;
        SetShadowCullMode(Object);
    }

    public void UnloadCloseUpAppearance()
    {
        m_isCloseUpLoad = false;
        SetShadowCullMode(Object);
    }
}
