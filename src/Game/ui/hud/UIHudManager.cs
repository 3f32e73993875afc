using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// The world-facing HUD of the loaded scene: a pooled name plate per entity view, made from its class's template
/// and filled by the scripts' <c>g_UIHudManager.InitHud</c>, the show-state bits that hide every HUD while any
/// reason forbids it, and the damage numbers (the other part of this class).
/// </summary>
public sealed partial class UIHudManager : EventBehaviour
{
    public const string PlateCanvasPath = "HUD/Canvas";

    public float m_scaleDuration = 0.2f;
    public float m_moveDuration = 0.8f;
    public Ease m_scaleEase = Ease.Linear;
    public Ease m_moveEase = Ease.Linear;
    public bool canCreateHud = true;
    public Transform? m_bottomRoot, m_midRoot, m_topRoot, m_skillRoot;
    public Camera? m_HUDCamera;
    private Canvas? m_canvas;
    private Transform? m_nameRoot;
    public int curStateBits;
    private int permitStateBits;
    private LuaUIHudManager? luaUIHudManager;
    private bool m_warnedNoScript;

    private EventDelegate? m_onShowDamage, m_onHideAll, m_onDestroyAll;

    /// <summary>The manager of the loaded scene, or null before it wakes.</summary>
    public static UIHudManager? Instance { get; private set; }

    public Camera? HUDCamera => m_HUDCamera;

    public Transform? NameRoot => m_nameRoot;

    /// <summary>Where the scripts' HUD table comes from; tests put their own.</summary>
    public static Func<LuaUIHudManager?> ScriptSource { get; set; } = DefaultScript;

    /// <summary>The sample script that defines the HUD table, run once when the scripts have not defined it yet.</summary>
    public const string HudScript = "UI/UIHudManager.lua";

    private static LuaUIHudManager? DefaultScript()
    {
        var lua = RavelManager.Instance;
        if (lua == null) return null;
        var table = lua.GetGlobalTableFromEnv("g_UIHudManager");
        if (table == null)
        {
            try
            {
                table = lua.GetLuaTable(HudScript);
            }
            catch (Exception ex)
            {
                Log.Error($"hud: {HudScript} could not be run: {ex.Message}");
                return null;
            }
        }
        return table == null ? null : new LuaUIHudManagerBridge(table);
    }

    /// <summary>For tests: puts back the script, asset, animation and table sources.</summary>
    internal static void ResetSourcesForTests()
    {
        ScriptSource = DefaultScript;
        AssetLoader = DefaultLoad;
        AnimationFinder = ClipAnimation.Find;
        DamageTable = DefaultDamageTable;
        HudPlateControl.NameColorTable = HudPlateControl.DefaultNameColorTable;
    }

    public LuaUIHudManager? LuaUIHudManager => luaUIHudManager ??= ScriptSource();

    /// <summary>The canvas that shows the damage numbers and labels; off while any reason hides the HUD.</summary>
    public Canvas? HudCanvas => m_canvas;

    protected override void OnAwake()
    {
        Instance = this;
        ResetHudShowStateNumber();
        m_nameRoot = Transform.FindPath("NamePanel");
        m_canvas = Object.Get<Canvas>();
        m_bottomRoot ??= Transform.FindPath("BottomRoot");
        m_midRoot ??= Transform.FindPath("MidRoot");
        m_topRoot ??= Transform.FindPath("TopRoot");
        m_skillRoot ??= Transform.FindPath("SkillRoot");
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnabled()
    {
        m_onShowDamage ??= OnHandleShowDamageValue;
        m_onHideAll ??= OnHandleHideAllHud;
        m_onDestroyAll ??= _ => DestroyAllHud();
        RegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, m_onShowDamage);
        RegistListener(EventDef.EVENT_UI_HIDE_ALL_HUD, m_onHideAll);
        RegistListener(EventDef.EVENT_UI_DESTROY_ALL_HUD, m_onDestroyAll);
    }

    protected override void OnDisabled()
    {
        if (m_onShowDamage != null) UnRegistListener(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, m_onShowDamage);
        if (m_onHideAll != null) UnRegistListener(EventDef.EVENT_UI_HIDE_ALL_HUD, m_onHideAll);
        if (m_onDestroyAll != null) UnRegistListener(EventDef.EVENT_UI_DESTROY_ALL_HUD, m_onDestroyAll);
        m_aniRoutines.Clear();
    }

    public bool CanShowAllHuds() => curStateBits == permitStateBits;

    public void ResetHudShowStateNumber()
    {
        if (permitStateBits == 0)
            foreach (var v in Enum.GetValues<HudStateBitEnum>()) permitStateBits += 1 << (int)v;
        curStateBits = permitStateBits;
    }

    public void SetHudsShowStateBit(HudStateBitEnum bitEnum, bool permit)
    {
        int b = 1 << (int)bitEnum;
        if (permit) curStateBits |= b;
        else curStateBits &= ~b;
        bool all = curStateBits == permitStateBits;
        if (IsAlive(m_canvas)) m_canvas.Enabled = all;
        SetShowAllHUD(all);
    }

    // Both view managers pass the state to each plate they know; the patrol NPCs are views of the same registry here.
    private void SetShowAllHUD(bool show)
    {
        var views = ViewEntityManager.Instance;
        if (views == null) return;
        foreach (var view in views.GetAllViewEntities().Values)
            if (view.m_hudBarObj is { } plate && IsAlive(plate)) RefreshHudShowState(plate, show);
    }

    private void OnHandleHideAllHud(object[] args)
    {
        if (args is not { Length: > 0 } || args[0] is not bool hide) return;
        var bit = HudStateBitEnum.Normal;
        if (args.Length > 1)
        {
            switch (args[1])
            {
                case HudStateBitEnum e: bit = e; break;
                case int i when Enum.IsDefined(typeof(HudStateBitEnum), i): bit = (HudStateBitEnum)i; break;
                case long l when l is >= 0 and <= 2: bit = (HudStateBitEnum)(int)l; break;
                case null: break;
                default:
                    Log.Warning($"hud: a hide-all request with the bit {args[1]} is taken as the normal bit");
                    break;
            }
        }
        SetHudsShowStateBit(bit, !hide);
    }

    /// <summary>Makes the view's plate unless the switch or the view's HUD setting forbids it.</summary>
    public SceneObject? InitViewEntityName(GameSceneType sceneType, ViewEntity viewEntity, string name, bool forceVisiable)
    {
        if (!canCreateHud || !IsAlive(viewEntity)) return null;
        if (!forceVisiable && IsHudVisiable(viewEntity) == 0) return null;
        return InitViewEntityName(sceneType, GetNameType(sceneType, viewEntity), viewEntity, name);
    }

    /// <summary>
    /// The view manager's form: makes the plate and applies the current show state to it, as the view manager
    /// does after each plate it asks for.
    /// </summary>
    public SceneObject? InitViewEntityName(int sceneType, ViewEntity viewEntity, string name, bool forceVisiable)
    {
        var plate = InitViewEntityName((GameSceneType)sceneType, viewEntity, name, forceVisiable);
        if (plate != null) RefreshHudShowState(plate, CanShowAllHuds());
        return plate;
    }

    // The view's own HUD setting; every kind counts as visible until the views say otherwise.
    private static int IsHudVisiable(ViewEntity view) => -1;

    // The scripts decide the name type; without their answer the view keeps the one it has.
    private static int GetNameType(GameSceneType sceneType, ViewEntity view)
    {
        try
        {
            if (DataUserInfoManager.Instance.luaDataUserInfoManager is { } lua)
            {
                view.nameType = (NameType)lua.GetNameType(sceneType, view);
            }
        }
        catch (Exception ex)
        {
            Log.Warning($"hud: the scripts' name type of {view.m_id} failed ({ex.Message}); {view.nameType} is kept");
        }
        if (view.nameType == NameType.Null) view.nameType = DefaultNameType(view);
        return (int)view.nameType;
    }

    // Until the scripts answer, a view gets the plain kind of its class, so that its plate has a colour record.
    private static NameType DefaultNameType(ViewEntity view) => view.classType switch
    {
        _ when view.isPlayer => NameType.player,
        ClassType.Avatar or ClassType.AvatarMirror => NameType.neutralPlayer,
        ClassType.Monster or ClassType.MonsterGrp or ClassType.Summon or ClassType.Whale or ClassType.PlunderPet => NameType.enemyUnit,
        ClassType.Pet => NameType.neutralPet,
        _ => NameType.NPC,
    };

    public SceneObject? InitClientPatrolNpcName(ViewEntity npcView, string name) =>
        InitViewEntityName(GameSceneType.ST_In_MainCity, (int)NameType.NPC, npcView, name);

    /// <summary>Makes the plate for a known name type without the visibility test.</summary>
    public SceneObject? InitViewEntityName(GameSceneType sceneType, int nameType, ViewEntity viewEntity, string name)
    {
        if (!IsAlive(viewEntity)) return null;
        var classType = viewEntity.classType;
        var (subPath, isPlayer) = PlateTemplate(classType);
        var plate = CreatePlate(viewEntity, subPath);
        if (plate == null) return null;
        InitLuaHud(plate, viewEntity, nameType, name);
        if (isPlayer) (plate.Get<UIPlayerHUDControl>() ?? plate.Add<UIPlayerHUDControl>())
            .Init(viewEntity, (NameType)nameType, MyUtils.GetTargetUICamera(viewEntity.Object) ?? m_HUDCamera, sceneType);
        else (plate.Get<UIHUDControl>() ?? plate.Add<UIHUDControl>()).Init(viewEntity, (NameType)nameType, m_HUDCamera);
        plate.Name = "UIHUD_" + viewEntity.m_id;
        Log.Info($"hud: plate {subPath} for {classType} {viewEntity.m_id}");
        HudOwner.Of(viewEntity).m_damPanel = plate.Transform.FindPath("DamagePanel");
        return plate;
    }

    /// <summary>The plate template and whether it carries the player control, by the view's class.</summary>
    public static (string SubPath, bool Player) PlateTemplate(ClassType classType) => classType switch
    {
        ClassType.Monster or ClassType.MonsterGrp or ClassType.Summon or ClassType.Whale or ClassType.PlunderPet => ("HUD/UIMonsterHud", false),
        ClassType.Avatar or ClassType.AvatarMirror => ("HUD/UIPlayerHud", true),
        ClassType.Npc or ClassType.CNpc => ("HUD/UINPCHud", false),
        ClassType.OccupationPoint => ("HUD/UIshenlongpanHud", false),
        ClassType.Collection => ("HUD/UICollectionHud", false),
        ClassType.Crop => ("HUD/UIZhushenHUD", false),
        ClassType.SoulCardPillar => ("UISoulCardPlay/UILingZhuHud", false),
        ClassType.DeclareWarPoint => ("HUD/UIGangDeclareHud", false),
        _ => ("HUD/UICommonHud", false),
    };

    public static string TemplatePath(string subPath) => "Assets/Res/ui/" + UIManager.UITemplateFolder + "/" + subPath + AssetPaths.TemplateExtension;

    private SceneObject? CreatePlate(ViewEntity view, string subPath)
    {
        var head = HudOwner.HeadPoint(view);
        var pool = ObjectPoolManager.Instance;
        var canvas = head.FindPath("Canvas");
        if (canvas == null)
        {
            canvas = pool.SpawnSync(TemplatePath(PlateCanvasPath), head.Position, Quaternion.Identity, head, ObjectPoolManager.PoolType.NoPool);
            if (canvas == null)
            {
                Log.Error($"hud: the plate canvas {PlateCanvasPath} could not be made for {view.m_id}");
                return null;
            }
            canvas.Object.Name = "Canvas";
        }
        if (canvas is UiRect canvasRect)
        {
            canvasRect.AnchoredPosition3D = Vector3.Zero;
            canvasRect.SizeDelta = Vector2.Zero;
        }
        float s = ModelScale(view);
        canvas.LocalScale = new Vector3(1 / s);
        var plate = pool.SpawnSync(TemplatePath(subPath), head.Position, Quaternion.Identity, canvas, ObjectPoolManager.PoolType.Common);
        if (plate == null)
        {
            Log.Error($"hud: the plate {subPath} could not be made for {view.m_id}");
            return null;
        }
        if (plate is UiRect plateRect) plateRect.AnchoredPosition3D = Vector3.Zero;
        else plate.LocalPosition = Vector3.Zero;
        plate.LocalScale = Vector3.One;
        if (!view.isPlayer) plate.MoveToFirst();
        MyUtils.SetLayerAndRestoreHUDLayer(plate.Object, view.Object.Layer, null);
        return plate.Object;
    }

    /// <summary>The x scale of the view's model transform; 1 when it is 0 or missing.</summary>
    internal static float ModelScale(ViewEntity view)
    {
        float s = view.m_trans is { } t && IsAlive(t) ? t.LocalScale.X : 1;
        return s == 0 || float.IsNaN(s) ? 1 : s;
    }

    public void InitLuaHud(SceneObject plate, ViewEntity viewEntity, int nameType, string name)
    {
        var lua = LuaUIHudManager;
        if (lua == null)
        {
            if (!m_warnedNoScript) Log.Warning("hud: the scripts define no g_UIHudManager; plates stay unfilled");
            m_warnedNoScript = true;
        }
        else
        {
            try
            {
                lua.InitHud(m_HUDCamera, nameType, viewEntity, plate);
            }
            catch (Exception ex)
            {
                Log.Error($"hud: InitHud failed for {viewEntity.m_id}: {ex.Message}");
            }
        }
        viewEntity.m_hudBarObj = plate;
    }

    /// <summary>The name colour text ("#RRGGBB") of a name type's record, or null without one; for the plate script.</summary>
    public static string? NameColorOf(int nameType)
    {
        if (!Enum.IsDefined(typeof(NameType), nameType)) return null;
        try
        {
            var (record, found) = HudPlateControl.NameColorTable(((NameType)nameType).ToString());
            return found ? record.m_value : null;
        }
        catch (Exception ex)
        {
            Log.Warning($"hud: worldConfig_nameColor could not be read ({ex.Message})");
            return null;
        }
    }

    public void RefreshHudShowState(SceneObject? plate, bool show)
    {
        if (!IsAlive(plate)) return;
        if (plate.Get<UIHUDControl>() is { } control) control.SetShowState(show);
        else plate.Get<UIPlayerHUDControl>()?.SetShowState(show);
    }
}
