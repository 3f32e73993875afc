/*
 * Holds one panel's settings on its relation-tree node and turns them into show and hide requests
 * for the panels around it. DealWithRelationBeforeShow clears the way in a fixed order: the
 * brothers of ancestors, the open panels, its own brothers, its father, its children.
 * DealWithRelationAfterHide closes the children, asks for the father again and brings back what
 * was hidden temporarily. SetCurrentUI ties the live panel to the node, and most rules skip a node
 * whose TargetUI is not alive. Requests name a panel by its node's Name, so the two must match.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// A relation-tree node describing the panel of its name: where the panel hangs, what closes or reopens with
/// it, its mask and HUD behaviour. The relation rules here send further show and hide requests over the bus.
/// </summary>
public sealed class UIProperty : Behaviour
{
    public SceneObject? TargetUIGameObj;
    public UIBase? TargetUI;
    public int SortOrder;
    public int TreeIndex;
    public bool IsRemainChangeScene = true;
    public bool IsHideAllActiveUIWithShow;
    public bool IsCloseBrotherUIWithShow;
    /// <summary>
    /// CUT_Null switches the father rule off; any other value is the way the father is closed when
    /// this panel shows.
    /// </summary>
    public CloseUIType IsCloseFatherUIType = CloseUIType.CUT_Destroy;
    public bool IsCloseFatherUIWithShow;
    public bool IsCloseChildUIWithShow;
    public bool IsCloseChildUIWithHide = true;
    public bool IsShowFatherUIWithHide = true;
    public bool IsFatherUITouchEnable;
    public int CameraLayer;
    public UIMaskType m_MaskType = UIMaskType.CUT_Null;
    public bool m_NeedTitlePanel;
    public int m_TitleType;
    public bool m_IsOnly;
    public bool m_IsTop;
    public ShowHUDType m_hudType = ShowHUDType.Hide;
    public ModelLightType m_modelLightType = ModelLightType.MLT_NoLight;
    public string m_TemplatePath = "";
    public UIManager? m_pUIManager;
    public Transform? m_pCurrentTransform;
    /// <summary>
    /// Set on a panel that another one hid through IsHideAllActiveUIWithShow, and cleared when it
    /// is shown again.
    /// </summary>
    public bool m_IsTempHide;

    protected override void OnAwake() => m_pCurrentTransform = Transform;

    protected override void OnStart() => m_pUIManager = UIManager.Singleton();

    private static EventMgr Bus => EventMgr.Instance;

    /// <summary>
    /// Looks at the direct parent only: a parent node without live settings ends the chain, even if
    /// a node further up has some.
    /// </summary>
    private UIProperty? Father => Transform.Parent is { } p && p.Object.Get<UIProperty>() is { } f && IsAlive(f) ? f : null;

    /// <summary>The panel settings of the direct child nodes that have them, in child order; a copy, as rules close panels while they walk.</summary>
    private List<UIProperty> ChildProperties() => PropertiesUnder(Transform);

    /// <summary>
    /// A null or dead node gives an empty list, so callers can pass the parent of a root without
    /// checking.
    /// </summary>
    private static List<UIProperty> PropertiesUnder(Transform? node)
    {
        var list = new List<UIProperty>();
        if (!IsAlive(node)) return list;
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i).Object.Get<UIProperty>() is { } p && IsAlive(p)) list.Add(p);
        return list;
    }

    private static List<UIBase> OpenPanels() => UIManager.Singleton() is { } m && IsAlive(m) ? m.GetNewAllUIBase() : new List<UIBase>();

    public void DealWithRelationBeforeShow()
    {
        // Ancestors that close their brothers do so whenever anything below them opens.
        for (var a = Father; a != null; a = a.Father)
        {
            if (!a.IsCloseBrotherUIWithShow) continue;
            // The ancestor itself is spared because this panel lies below it. With A > B > C and
            // the flag on B, opening C closes B's brothers but not B.
            foreach (var brother in PropertiesUnder(a.Transform.Parent))
                if (brother != a) brother.HideCurrentUI(CloseUIType.CUT_Destroy);
        }
        if (IsHideAllActiveUIWithShow)
        {
            foreach (var panel in OpenPanels())
            {
                // Panels already hidden are passed over and so get no mark, which keeps them from
                // being reopened later.
                if (!IsAlive(panel) || !panel.IsShow() || panel == TargetUI) continue;
                var node = panel.m_Property;
                // The panel is kept unrendered rather than destroyed, so that ShowUI can bring it
                // back after this one hides.
                panel.HideUI(IsAlive(node) ? node.Name : panel.Name, CloseUIType.CUT_NotRender);
                if (IsAlive(node)) node.m_IsTempHide = true;
            }
        }
        // A panel whose object is moved aside is only coming back into view, so it closes neither
        // brothers nor father again.
        if (IsCloseBrotherUIWithShow && !IsHideTemporary())
        {
            foreach (var brother in PropertiesUnder(Transform.Parent))
                if (brother != this && IsAlive(brother.TargetUI)) brother.HideCurrentUI(CloseUIType.CUT_Destroy);
        }
        if (IsCloseFatherUIType != CloseUIType.CUT_Null && !IsHideTemporary())
        {
            var father = Father;
            if (father != null && IsAlive(father.TargetUIGameObj))
            {
                // These two types are sent directly because HideCurrentUI sends no request for
                // them; it would only close the father's children.
                if (IsCloseFatherUIType is CloseUIType.CUT_Hide or CloseUIType.CUT_NotRender)
                    Bus.SendEvent(EventDef.EVENT_UI_HIDE_UI, [new HideUIArg { UIName = father.Name, IsInitialClose = false, CloseUIType = IsCloseFatherUIType }]);
                else
                    father.HideCurrentUI(IsCloseFatherUIType);
            }
        }
        if (IsCloseChildUIWithShow) CloseChildren();
    }

    private void CloseChildren()
    {
        foreach (var child in ChildProperties())
            if (IsAlive(child.TargetUI)) child.HideCurrentUI(CloseUIType.CUT_Destroy);
    }

    /// <summary>
    /// Children go first, each through its own HideCurrentUI, so the deepest request is sent before
    /// its father's. For CUT_Hide and CUT_NotRender only the children are handled, and this panel's
    /// own hiding is left to the caller.
    /// </summary>
    public void HideCurrentUI(CloseUIType closeType)
    {
        if (IsCloseChildUIWithHide) CloseChildren();
        if (closeType is not (CloseUIType.CUT_Hide or CloseUIType.CUT_NotRender) && IsAlive(TargetUI))
            Bus.SendEvent(EventDef.EVENT_UI_HIDE_UI, [new HideUIArg { UIName = Name, IsInitialClose = true, CloseUIType = closeType }]);
    }

    public void DealWithRelationAfterHide()
    {
        if (IsCloseChildUIWithHide) CloseChildren();
        // Cleared before the father is requested, so that rules run by that request no longer take
        // this panel for open.
        TargetUI = null;
        if (IsShowFatherUIWithHide && Father is { } father) Bus.SendEvent(EventDef.EVENT_UI_SHOW_UI, [father.Name]);
        if (IsHideAllActiveUIWithShow)
        {
            foreach (var panel in OpenPanels())
            {
                // The mark does not say which panel set it, so every marked panel in the list is
                // shown again.
                if (!IsAlive(panel) || !IsAlive(panel.m_Property) || !panel.m_Property.m_IsTempHide) continue;
                panel.ShowUI(null);
                panel.m_Property.m_IsTempHide = false;
            }
        }
    }

    public void SetCurrentUI(UIBase panel)
    {
        TargetUI = panel;
        TargetUIGameObj = IsAlive(panel) ? panel.Object : null;
    }

    /// <param name="notRenderOnly">Not used.</param>
    public void CloseCurrentUI(bool hideOnly, bool notRenderOnly)
    {
        // Child nodes without panel settings are skipped, as every other rule skips them.
        if (IsCloseChildUIWithHide)
            foreach (var child in ChildProperties()) child.CloseCurrentUI(false, false);
        // The children have been walked by now, including those with no live panel of their own;
        // hideOnly holds back just this node's request.
        if (hideOnly || !IsAlive(TargetUI)) return;
        // Dropped before sending, so a repeated call stops at the check above and sends nothing
        // twice.
        TargetUI = null;
        Bus.SendEvent(EventDef.EVENT_UI_HIDE_UI, [new HideUIArg { UIName = Name, IsInitialClose = false, IsHideOnly = false }]);
    }

    /// <summary>
    /// Hidden means the object still exists but its local X is not 0; a missing object gives false.
    /// </summary>
    public bool IsHideTemporary() => IsAlive(TargetUIGameObj) && TargetUIGameObj.Transform.LocalPosition.X != 0;

    /// <summary>
    /// Compares the object names of direct children, with or without panel settings, and does not
    /// search deeper.
    /// </summary>
    public bool GetIsContainsChildUI(string UIName)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).Object.Name == UIName) return true;
        return false;
    }

    public int GetCameraLayer() => CameraLayer;

    public bool GetIsFatherUITouchEnable() => IsFatherUITouchEnable;
}
