/*
 * Drives one avatar plate after UIHudManager spawns it and calls Init, which binds the owner and
 * leaves the plate hidden. OnLateUpdate then rescales it, follows the owner's head and decides
 * visibility at different frame intervals. Showing and hiding go through SetRenderActive, which
 * also obeys the manager's HUD-wide state bits, while SetShowState sets the flag and alpha that
 * the manager passes down.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;
using Game.World;

namespace Game.Ui;

/// <summary>
/// The plate of an avatar or its mirror: like the other plates, with its visibility tested on one frame in thirty,
/// an HP panel that shows in fights, and a screen area scaled by the performance level.
/// </summary>
public sealed class UIPlayerHUDControl : HudPlateControl
{
    public float ScaleMax = 1;
    public float ScaleMin = 0.5f;
    public float m_Fomat = 6;
    public SceneObject? m_HPPanel;
    private EventDelegate? m_onPowerMode;

    protected override float ReferenceDistance => m_Fomat;

    /// <summary>The current performance level's screen scale.</summary>
    public static Func<float> ScreenScale { get; set; } = () => UIBase.ScreenScale();

    protected override void OnAwake()
    {
        FindParts();
        m_HPPanel = Transform.FindPath("Main/HP")?.Object;
    }

    protected override void OnEnabled()
    {
        // The delegate is kept in a field so that OnDisabled removes the same instance that was
        // registered.
        m_onPowerMode ??= _ => m_ScreenRect = new Rect(m_ScreenRect.X, m_ScreenRect.Y, Screen.Width * ScreenScale(), Screen.Height * ScreenScale());
        EventMgr.Instance.RegistListenerDelay(EventDef.EVENT_SAVE_POWER_MODE_CHANGE, m_onPowerMode);
    }

    protected override void OnDisabled()
    {
        if (m_onPowerMode != null) EventMgr.Instance.UnRegistListenerDelay(EventDef.EVENT_SAVE_POWER_MODE_CHANGE, m_onPowerMode);
    }

    public void Init(ViewEntity owner, NameType nameType, Camera? camera, GameSceneType sceneType)
    {
        // The plate comes from a pool, so state left by an earlier owner is overwritten here.
        m_Owner = owner;
        m_nameType = nameType;
        m_CurCamera = camera;
        m_extraScaleRatio = 1;
        m_isVisible = true;
        FindParts();
        m_HPPanel = Transform.FindPath("Main/HP")?.Object;
        if (IsAlive(m_canvas)) m_canvas.Enabled = false;
        m_CanvasGroup = m_MainTrans != null ? FirstGroup(m_MainTrans) : null;
        if (m_SelectTrans != null) m_SelectTrans.Object.Activate(false);
        if (m_MainTrans != null) m_MainTrans.LocalEulerAngles = new Vector3(0, 180, 0);
        ApplyNameTypeRecord(nameType);
        Transform.LocalScale = m_OldLocalScale;
        float k = ScreenScale();
        // At a scale of 0.5, a 1920 by 1080 screen gives a 960 by 540 area.
        m_ScreenRect = new Rect(0, 0, Screen.Width * k, Screen.Height * k);
        SetRenderActive(false);
        // The canvas is already off, so SetRenderActive(false) returns early and the renderers
        // must be switched off directly.
        SetRenderers(false);
    }

    /// <summary>
    /// Depth-first search that tests the transform itself before its children; null when the
    /// subtree has no group.
    /// </summary>
    private static UiGroup? FirstGroup(Transform t)
    {
        if (t.Object.Get<UiGroup>() is { } g) return g;
        foreach (var c in t.Children)
            if (FirstGroup(c) is { } found) return found;
        return null;
    }

    public void SetShowState(bool show)
    {
        m_isVisible = show;
        SetAlpha(show ? 1 : 0);
    }

    public override void SetRenderActive(bool active)
    {
        bool current = IsAlive(m_canvas) && m_canvas.Enabled;
        var main = Main;
        if (active == current || !IsAlive(main)) return;
        FaceCamera(main);
        // While a state bit forbids HUDs the canvas stays off, so a later call with true passes
        // the early return and tests the bits again.
        if (IsAlive(m_canvas)) m_canvas.Enabled = active && UIHudManager.Instance is { } mgr && mgr.CanShowAllHuds();
        SetRenderers(active);
    }

    protected override void OnLateUpdate()
    {
        var main = Main;
        if (!IsAlive(m_Owner) || !IsAlive(main) || !IsAlive(m_canvas))
        {
            SetRenderActive(false);
            return;
        }
        int frame = GameTime.FrameCount;
        if (frame % 3 == 0) DistanceScale(main);
        // Multiples of 30 are also multiples of 3, so the scale is refreshed before the visibility
        // test on these frames.
        if (frame % 30 == 0)
        {
            FollowBodyHead();
            VisibilityStep(main);
        }
        if (m_canvas.Enabled) FaceCamera(main);
    }

    private void VisibilityStep(Camera main)
    {
        if (HudOwner.Of(m_Owner!).m_IsForceHideHud || !OnScreen(main) || !m_isVisible)
        {
            SetRenderActive(false);
            return;
        }
        // When ShowFaded returns false, the HP panel and selection keep their present state.
        if (!ShowFaded(main)) return;
        UpdateHpPanel();
        UpdateSelection();
    }

    private void UpdateHpPanel()
    {
        if (!IsAlive(m_HPPanel) || m_Owner == null) return;
        // Death overrides the other conditions: a dead avatar shows no HP panel even in
        // ST_In_HonorPK, where a living one shows it outside fights too.
        bool show = !m_Owner.HasState(CHARACTER_STATE.CS_DIE)
            && (HudOwner.IsFightState(m_Owner) || (m_Owner.isPlayer && m_Owner.HasState(CHARACTER_STATE.CS_FIGHT))
                || GameSceneManager.Instance?.GetCurSceneType() == GameSceneType.ST_In_HonorPK);
        if (m_HPPanel.SelfActive != show) m_HPPanel.Activate(show);
    }
}
