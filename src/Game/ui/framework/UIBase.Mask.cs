using Engine;
using Game.Core;
using Game.Util;

namespace Game.Ui;

// The panel's mask over the scene (cut, depth of field or blur) and switching the canvases off and on.
public partial class UIBase
{
    /// <summary>The main camera the masks act on; the cameras' cached lookup once it exists.</summary>
    public static Func<Camera?> MainCameraSource { get; set; } = () => Camera.Main;

    /// <summary>Asks the main camera's post-process controller for a render mode, switching it on when it is off.</summary>
    public static Action<int>? SetCameraRenderMode { get; set; } = mode => Game.Render.PostProcessController.SetMode(MainCameraSource(), mode, -1, switchOn: true);

    // The post-process presets the masks ask for: plain, the blurred backdrop, the close-up's depth of field.
    private const int Normal = 0, BackGround = 1, RenderMode03 = 3;

    /// <summary>The performance level's screen scale, which the blur mask's render target starts from.</summary>
    public static Func<float> ScreenScale { get; set; } = () => Game.Render.PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.ScreenScale;

    // What this panel applied, so that its release undoes exactly that, even once the main camera is gone.
    private UIMaskType? m_appliedMask;

    public void ProcessMaskType(bool isShow)
    {
        var camera = MainCameraSource();
        bool hasCamera = IsAlive(camera);
        if (isShow && !hasCamera) return;
        if (!isShow && !hasCamera && m_appliedMask == null) return;
        var maskType = IsAlive(m_Property) ? m_Property.m_MaskType : UIMaskType.CUT_Null;
        if (HeldByAnother(maskType)) return;

        if (isShow) ApplyMask(maskType, true);
        else if (m_appliedMask is { } applied) ApplyMask(applied, false);
        else if (hasCamera) ApplyMask(maskType, false);

        if (isShow && hasCamera && IsAlive(m_Property) && m_Property.IsCloseFatherUIType != CloseUIType.CUT_Null)
        {
            var group = UIManager.Singleton() is { } m && IsAlive(m) ? m.CanvasGroup : null;
            if (!IsAlive(group) || group.Alpha != 0)
            {
                if (maskType == UIMaskType.CUT_SCENE) Bus.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [false, true]);
                else Bus.SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, [true, rtData]);
            }
        }
    }

    /// <summary>Whether a shown panel lower in the open list (before this one) holds the same mask.</summary>
    private bool HeldByAnother(UIMaskType maskType)
    {
        var manager = UIManager.Singleton();
        if (!IsAlive(manager)) return false;
        foreach (var panel in manager.GetAllUIBase())
        {
            if (panel == this) break;
            if (!IsAlive(panel) || panel.IsHide) continue;
            var other = IsAlive(panel.m_Property) ? panel.m_Property.m_MaskType : UIMaskType.CUT_Null;
            if (other == maskType) return true;
        }
        return false;
    }

    private void ApplyMask(UIMaskType maskType, bool isShow)
    {
        switch (maskType)
        {
            case UIMaskType.CUT_SCENE:
                Bus.SendEvent(EventDef.EVENT_ENABLE_MAIN_CAMERA, [!isShow]);
                break;
            case UIMaskType.CUT_DOF:
                SetCameraRenderMode?.Invoke(isShow ? RenderMode03 : Normal);
                MyUtils.IsEntityNotRender(isShow, false);
                Bus.SendEvent(EventDef.EVENT_POSTPROCESS_DOF_ENABLE, [isShow]);
                break;
            case UIMaskType.CUT_Blur:
                SetCameraRenderMode?.Invoke(isShow ? BackGround : Normal);
                MyUtils.IsEntityNotRender(isShow, true);
                if (rtData.scale2D == 0) rtData.scale2D = ScreenScale() * 0.125f;
                break;
            default:
                return;
        }
        m_appliedMask = isShow ? maskType : null;
    }

    private void CollectCanvases()
    {
        if (m_Canvas != null) return;
        m_Canvas = new List<Canvas>();
        m_GraphicRaycasters.Clear();
        var all = new List<Canvas>();
        Object.FindAllInTree(all);
        foreach (var c in all)
        {
            if (!c.Enabled) continue;
            m_Canvas.Add(c);
            m_GraphicRaycasters.Add(c.Object.Get<UiHitTester>());
        }
    }

    private void SwitchCanvasesOff()
    {
        if (m_Canvas == null) return;
        for (int i = 0; i < m_Canvas.Count; i++)
        {
            var c = m_Canvas[i];
            if (!IsAlive(c) || !c.Enabled) continue;
            c.Enabled = false;
            ReportMainMenu(c, false);
            m_tempCanvas.Add(c);
            var hit = m_GraphicRaycasters[i];
            if (IsAlive(hit)) hit.Enabled = false;
            m_tempGraphicRaycasters.Add(hit);
        }
    }

    private void SwitchCanvasesOn()
    {
        foreach (var c in m_tempCanvas)
        {
            if (!IsAlive(c)) continue;
            c.Enabled = true;
            ReportMainMenu(c, true);
        }
        foreach (var hit in m_tempGraphicRaycasters)
            if (IsAlive(hit)) hit.Enabled = true;
        m_tempCanvas.Clear();
        m_tempGraphicRaycasters.Clear();
    }

    private static void ReportMainMenu(Canvas c, bool enabled)
    {
        if (c.Object.Name.Contains("MainMenu", StringComparison.Ordinal)) DataUserInfoManager.Instance.OnSetMainCityCanvasEnable("ub", enabled);
    }
}
