/*
 * Holds the panel manager's state and its life cycle. OnAwake publishes the instance and finds the
 * canvas, light, event system and hit tester by path; OnEnabled then subscribes the request
 * handlers to the bus and OnDisabled removes them. The handlers and the lookups share
 * m_UIBaseList, where a later entry lies above an earlier one, so searches run from the end and
 * the topmost match wins. Entries can outlive their panels, which is why lookups test IsAlive
 * first.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Opens and closes the script-driven panels on the bus's show and hide requests. Lives on the UI root, whose
/// children hold the UI camera with its canvas ("UICamera/Canvas/UIMainCanvas"), the model light and the
/// event system; the relation tree decides where each panel hangs and what opens or closes with it.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string UITemplateFolder = "prefab";
    public const string MainRootPath = "UICamera/Canvas/UIMainCanvas";

    public List<ObjectTemplate> UITemplateArray = new();
    public UIRelationship? m_pRelationship;
    public Transform? m_UIRoot;
    public Transform? m_TopUIRoot;
    private Light? m_ModelLight;
    private ObjectTemplate? m_TitlePanelTemplate;
    /// <summary>
    /// Hidden panels waiting to be shown again, one per node. Keys compare by reference, so two
    /// nodes with the same name keep separate panels.
    /// </summary>
    private readonly Dictionary<UIProperty, UIBase> m_Property2UIBase = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Panels in the order they were built, the current one last. Hidden panels stay in it; a
    /// destroying close takes them out.
    /// </summary>
    private readonly List<UIBase> m_UIBaseList = new();
    private readonly int m_pRetainCount = 0;
    /// <summary>
    /// LoadTemplate puts the node's m_TemplatePath in place of {0}.
    /// </summary>
    private readonly string m_uiPath = "Assets/Res/ui/" + UITemplateFolder + "/{0}" + AssetPaths.TemplateExtension;
    private readonly string m_uiAssetPanelPath = "Assets/Res/ui/" + UITemplateFolder + "/UIAssetsPanel" + AssetPaths.TemplateExtension;
    private UiEventSystem? m_EventSystem;
    private Canvas? m_canvas;
    private UiGroup? m_canvasGroup;
    private UiHitTester? m_graphicRaycast;
    private static UIManager? m_pInterface;

    /// <summary>
    /// Kept in fields so that OnDisabled passes the bus the very delegates OnEnabled registered;
    /// they are created once and reused at later enablings.
    /// </summary>
    private EventDelegate? m_onShow, m_onHide, m_onDestroyAll, m_onCheckAll, m_onModelLight, m_onEnableAll, m_onEnableUi, m_onShowAll;

    /// <summary>The manager once it has woken; null before, and after it is gone.</summary>
    public static UIManager? Singleton() => IsAlive(m_pInterface) ? m_pInterface : null;

    internal static void ResetForTests() => m_pInterface = null;

    public Canvas? Canvas => m_canvas;
    public UiGroup? CanvasGroup => m_canvasGroup;
    /// <summary>
    /// Goes by the canvas found at waking, while GetUICamera searches the path again.
    /// </summary>
    public Camera? UICamera => IsAlive(m_canvas) ? m_canvas.WorldCamera : null;

    /// <summary>The world camera of the canvas at "UICamera/Canvas", looked up at each call.</summary>
    public Camera? GetUICamera()
    {
        var canvas = Transform.FindPath("UICamera/Canvas")?.Object.Get<Canvas>();
        return IsAlive(canvas) ? canvas.WorldCamera : null;
    }

    public UiEventSystem? GetEventSystem() => m_EventSystem;

    protected override void OnAwake()
    {
        m_pInterface = this;
        // A root assigned beforehand wins over the path. If neither exists, RootOrSelf falls back
        // to this object's own transform.
        if (!IsAlive(m_UIRoot)) m_UIRoot = Transform.FindPath(MainRootPath);
        if (!IsAlive(m_UIRoot)) Log.Error($"ui: the UI root has no \"{MainRootPath}\"; panels hang under the root itself");
        m_ModelLight = Transform.FindPath("ModelLight")?.Object.Get<Light>();
        m_EventSystem = Transform.FindPath("EventSystem")?.Object.Get<UiEventSystem>();
        var canvasNode = Transform.FindPath("UICamera/Canvas");
        m_canvas = canvasNode?.Object.Get<Canvas>();
        m_canvasGroup = canvasNode?.Object.Get<UiGroup>();
        // Sits on the UI root, so EVENT_UI_ENABLE_ALL_UI switches this one hit tester and not
        // those of single panels.
        m_graphicRaycast = IsAlive(m_UIRoot) ? m_UIRoot.Object.Get<UiHitTester>() : null;
        SetModelLight();
    }

    protected override void OnEnabled()
    {
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_UI_SHOW_UI, m_onShow ??= OnHandleShowUI);
        bus.RegistListener(EventDef.EVENT_UI_HIDE_UI, m_onHide ??= OnHandleHideUI);
        bus.RegistListener(EventDef.EVENT_UI_DESTROY_ALL_UI, m_onDestroyAll ??= OnHandleDestroyAllUI);
        bus.RegistListener(EventDef.EVENT_UI_CHECK_ALL_UI, m_onCheckAll ??= OnHandleCheckAllUI);
        bus.RegistListener(EventDef.EVENT_UI_ENABLE_MODEL_LIGHT, m_onModelLight ??= OnHandleIsModelLightEnable);
        bus.RegistListener(EventDef.EVENT_UI_ENABLE_ALL_UI, m_onEnableAll ??= OnHandleEnableAllUI);
        bus.RegistListener(EventDef.EVENT_UI_ENABLE_UI, m_onEnableUi ??= OnHandleEnableUI);
        bus.RegistListener(EventDef.EVENT_UI_HIDE_ALL_UI, m_onShowAll ??= OnHandleShowAllUI);
    }

    /// <summary>
    /// Relies on OnEnabled having run before, since that is where the delegate fields are filled.
    /// </summary>
    protected override void OnDisabled()
    {
        var bus = EventMgr.Instance;
        bus.UnRegistListener(EventDef.EVENT_UI_SHOW_UI, m_onShow!);
        bus.UnRegistListener(EventDef.EVENT_UI_HIDE_UI, m_onHide!);
        bus.UnRegistListener(EventDef.EVENT_UI_DESTROY_ALL_UI, m_onDestroyAll!);
        bus.UnRegistListener(EventDef.EVENT_UI_CHECK_ALL_UI, m_onCheckAll!);
        bus.UnRegistListener(EventDef.EVENT_UI_ENABLE_MODEL_LIGHT, m_onModelLight!);
        bus.UnRegistListener(EventDef.EVENT_UI_ENABLE_ALL_UI, m_onEnableAll!);
        bus.UnRegistListener(EventDef.EVENT_UI_ENABLE_UI, m_onEnableUi!);
        bus.UnRegistListener(EventDef.EVENT_UI_HIDE_ALL_UI, m_onShowAll!);
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this manager, so that the end of an older one
        // does not unset a newer one.
        if (m_pInterface == this) m_pInterface = null;
    }

    /// <summary>
    /// Null when nothing is open. The entry may already be destroyed, so callers check it with
    /// IsAlive.
    /// </summary>
    public UIBase? GetCurrentUI() => m_UIBaseList.Count > 0 ? m_UIBaseList[^1] : null;

    /// <summary>
    /// The topmost panel whose node has an IsCloseFatherUIType other than CUT_Null, else the bottom
    /// one. With [A, B, C] open and only B's node set so, the result is B; with none set, it is A.
    /// </summary>
    public UIBase? GetCurrentFullRenderUI()
    {
        for (int i = m_UIBaseList.Count - 1; i >= 0; i--)
        {
            var p = m_UIBaseList[i];
            if (IsAlive(p) && IsAlive(p.m_Property) && p.m_Property.IsCloseFatherUIType != CloseUIType.CUT_Null) return p;
        }
        return m_UIBaseList.Count > 0 ? m_UIBaseList[0] : null;
    }

    /// <summary>
    /// When several open panels share the name, the one opened last is returned. Destroyed entries
    /// are skipped.
    /// </summary>
    public UIBase? GetUIBase(string? uiName)
    {
        for (int i = m_UIBaseList.Count - 1; i >= 0; i--)
        {
            var p = m_UIBaseList[i];
            if (IsAlive(p) && p.Object.Name == uiName) return p;
        }
        return null;
    }

    /// <summary>
    /// The manager's own list, not a copy: it changes while panels open and close. A caller that
    /// does either during a loop needs GetNewAllUIBase.
    /// </summary>
    public List<UIBase> GetAllUIBase() => m_UIBaseList;

    public List<UIBase> GetNewAllUIBase() => new(m_UIBaseList);

    /// <summary>
    /// Switches the hit tester on the panel's root object only. Does nothing when the panel is not
    /// open or has no hit tester.
    /// </summary>
    public void EnableUICast(string uiName, bool enable)
    {
        var hit = GetUIBase(uiName)?.Object.Get<UiHitTester>();
        if (IsAlive(hit)) hit.Enabled = enable;
    }

    public bool GetIsAllCouldTouch() => m_pRetainCount < 1;

    public object? GetCameraLayerWithUIName(string name) => null;

    public bool CheckIsCameraHavaOtherUI(string name) => false;

    public Transform? GetUICameraAnchor(int layer) => null;
}
