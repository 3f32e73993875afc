/*
 * Takes a panel from wake to destruction, pairing each engine-side step with one that undoes it.
 * HideUI releases the mask, records how the panel was closed and, for CUT_Hide and CUT_NotRender,
 * parks it off screen and notes which canvases it switched off; ShowUI switches those back on,
 * brings the panel to X 0 and asks for the mask again. Both call the script's hook last, so the
 * script sees the finished state. TempShowUI and TempHideUI change only the group and leave that
 * state alone.
 */
using Engine;
using Game.Cameras;
using Game.Core;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The base of every script-driven panel: binds the panel's script, which may define "ShowUI" and "HideUI",
/// shows and hides the panel without destroying it (off screen, its canvases and hit testers off), applies
/// and releases its mask and announces its sprite atlas.
/// </summary>
public partial class UIBase : LuaBehaviour
{
    /// <summary>Off-screen place of a hidden panel.</summary>
    public const float HiddenX = 10000;

    public UIProperty? m_Property;
    public string m_Atlas = "";
    protected Transform? m_Trans;
    protected UiGroup? m_CanvasGroup;
    /// <summary>
    /// Null until the first parking hide, which collects the canvases enabled at that moment; later
    /// hides reuse the list.
    /// </summary>
    protected List<Canvas>? m_Canvas;
    protected readonly List<Canvas> m_tempCanvas = new();
    /// <summary>
    /// Runs parallel to m_Canvas by index, so a canvas without a hit tester keeps a null entry
    /// here.
    /// </summary>
    protected readonly List<UiHitTester?> m_GraphicRaycasters = new();
    protected readonly List<UiHitTester?> m_tempGraphicRaycasters = new();
    protected UiHitTester? m_GraphicRaycaster;
    public bool IsHide;
    protected CloseUIType m_CloseType = CloseUIType.CUT_Null;
    private LuaFunction? m_luaShwoUI;
    private LuaFunction? m_luaHideUI;
    /// <summary>
    /// A scale2D of 0 means unset: the blur mask then fills it with an eighth of the screen scale,
    /// so 0.8 gives 0.1.
    /// </summary>
    public CameraRTData rtData = new();

    private static EventMgr Bus => EventMgr.Instance;

    protected override void OnAwake()
    {
        m_Trans = Transform;
        m_CanvasGroup = Object.Get<UiGroup>();
        RegistorListener();
        base.OnAwake();
        if (!string.IsNullOrEmpty(m_Atlas)) Bus.SendEvent(EventDef.EVENT_ON_REGISTER_ATLAS, [m_Atlas]);
    }

    protected override void GetObjectFromLuaBeforeLuaWake()
    {
        base.GetObjectFromLuaBeforeLuaWake();
        m_luaShwoUI = m_scriptEnv?.Get<LuaFunction>("ShowUI");
        m_luaHideUI = m_scriptEnv?.Get<LuaFunction>("HideUI");
    }

    protected override void OnStart()
    {
        base.OnStart();
        Bus.SendEvent(EventDef.EVENT_UI_ON_UI_AWAKE, [Object.Name]);
    }

    protected override void OnDestroyed()
    {
        // Read before the base teardown because the closing event still needs it.
        var name = Object.Name;
        base.OnDestroyed();
        RemoveListener();
        m_GraphicRaycaster = null;
        m_GraphicRaycasters.Clear();
        m_tempGraphicRaycasters.Clear();
        m_CanvasGroup = null;
        m_Canvas = null;
        m_tempCanvas.Clear();
        m_Trans = null;
        m_luaShwoUI = m_luaHideUI = null;
        // Uses the current m_Atlas, so the name must not change after wake or the two atlas events
        // no longer match.
        if (!string.IsNullOrEmpty(m_Atlas)) Bus.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, [m_Atlas]);
        Bus.SendEvent(EventDef.EVENT_UI_ON_UI_DESTROY, [name]);
    }

    public bool IsShow() => !IsHide;

    public CloseUIType GetCurCloseType() => m_CloseType;

    public virtual void HideUI(string Name, CloseUIType CloseType)
    {
        ProcessMaskType(false);
        IsHide = true;
        m_CloseType = CloseType;
        if (CloseType == CloseUIType.CUT_Hide) Enabled = false;
        else if (CloseType == CloseUIType.CUT_Destroy) Destroy(Object);
        if (CloseType is CloseUIType.CUT_Hide or CloseUIType.CUT_NotRender)
        {
            SetLocalX(HiddenX);
            // Hiding twice is harmless: the list is built once and canvases already off are
            // skipped, so none is noted twice.
            CollectCanvases();
            SwitchCanvasesOff();
            if (IsAlive(m_GraphicRaycaster)) m_GraphicRaycaster.Enabled = false;
        }
        CallHook(m_luaHideUI, Name, CloseType);
    }

    public virtual void OnClickMaskRoot() { }

    public virtual void ShowUI(object? pSender)
    {
        SwitchCanvasesOn();
        // Looked up at each show, so it stays null until the first one and a hide before that
        // skips it.
        m_GraphicRaycaster = Object.Get<UiHitTester>();
        if (IsAlive(m_GraphicRaycaster)) m_GraphicRaycaster.Enabled = true;
        SetLocalX(0);
        IsHide = false;
        m_CloseType = CloseUIType.CUT_Null;
        ProcessMaskType(true);
        CallHook(m_luaShwoUI, pSender);
    }

    public virtual void TempShowUI(object? pSender) => SetGroup(true);

    public virtual void TempHideUI(object? pSender) => SetGroup(false);

    private void SetGroup(bool on)
    {
        if (!IsAlive(m_CanvasGroup)) return;
        m_CanvasGroup.Alpha = on ? 1 : 0;
        m_CanvasGroup.Interactable = on;
        m_CanvasGroup.BlocksHits = on;
    }

    protected virtual void RegistorListener() { }

    protected virtual void RemoveListener() { }

    /// <summary>Gives a panel that leaves its father open its own depth, so that it draws in hierarchy order.</summary>
    protected void ResetSortOrder()
    {
        // An existing UIDepth is kept, so calling this again adds nothing.
        if (!IsAlive(m_Property) || m_Property.IsCloseFatherUIType != CloseUIType.CUT_Null || Object.Get<UIDepth>() != null) return;
        Object.Add<UIDepth>().IsUIPanel = true;
    }

    protected System.Collections.IEnumerator WaitDestroy(float WaitTime, bool vIsHideOnly)
    {
        // Counted from the enumerator's first step; a wait of zero or less closes the panel in
        // that same step.
        double end = GameTime.Elapsed + WaitTime;
        while (GameTime.Elapsed < end) yield return null;
        HideWithDestroy(false, vIsHideOnly);
    }

    /// <param name="vDestroy">Not used.</param>
    protected void HideWithDestroy(bool vDestroy, bool vIsHideOnly)
    {
        // Bypasses HideUI: hiding here leaves IsHide, the mask and the canvases untouched and
        // calls no hook.
        if (vIsHideOnly)
        {
            Enabled = false;
            SetLocalX(HiddenX);
        }
        else
        {
            Destroy(Object);
        }
    }

    private void SetLocalX(float x)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
    }

    private void CallHook(LuaFunction? hook, params object?[] args)
    {
        if (hook == null || m_scriptEnv == null) return;
        try
        {
            // The script's table goes first as its self argument, so ShowUI receives (table,
            // sender), even when the sender is null.
            var all = new object?[args.Length + 1];
            all[0] = m_scriptEnv;
            args.CopyTo(all, 1);
            hook.Call(all);
        }
        catch (LuaException ex)
        {
            Log.Error($"ui: the script of panel {Object.Name} failed in its show or hide hook: {ex.Message}");
        }
    }
}
