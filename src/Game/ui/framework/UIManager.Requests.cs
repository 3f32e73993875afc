/*
 * Handles the bus requests that open, close or switch panels. A show request goes through
 * CreateTargetUIProcess, which tries in turn the top panel, a lower panel that may exist only
 * once, the hidden panel stored for the node, and last a new instance of the template. A hide
 * request ends in CloseUIWithName, which takes a destroyed panel off the open list or can store a
 * hidden one for a later Dequeue. Both rely on m_UIBaseList, whose last entry is the current
 * panel, and on m_Property2UIBase, which holds at most one hidden panel per relation node.
 */
using Engine;
using Game.Audio;
using Game.Config;
using Game.Core;
using Game.Resources;
using Game.Util;

namespace Game.Ui;

// The show, hide, enable and destroy requests for panels, building panels from templates and the model light.
public sealed partial class UIManager
{
    private void OnHandleShowUI(object[] args)
    {
        var name = args is { Length: > 0 } ? args[0] as string : null;
        try
        {
            CreateTargetUIProcess(args);
            SetModelLight();
        }
        catch (Exception ex)
        {
            // One failing panel must not silence the next request; the name says which panel it was.
            Log.Error($"ui: showing panel \"{name ?? args?[0]?.ToString() ?? "(none)"}\" failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Takes the panel name in args[0] and an optional argument for ShowUI in args[1]. A first
    /// entry that is not a string throws at the cast, and OnHandleShowUI logs it.
    /// </summary>
    private void CreateTargetUIProcess(object[] args)
    {
        if (args == null || args.Length == 0) return;
        var name = (string)args[0];
        var argument = args.Length >= 2 ? args[1] : null;

        var top = GetCurrentUI();
        if (IsAlive(top) && top.Object.Name == name)
        {
            // The relation step runs before ShowUI on each route through this method.
            if (IsAlive(top.m_Property)) top.m_Property.DealWithRelationBeforeShow();
            top.ShowUI(argument);
            return;
        }
        // Starts at Count - 2 because the top panel was tested above. With [A, B, C] open, a
        // request for A shows the existing A again only when its node has m_IsOnly; otherwise the
        // search falls through to the stored or new instance.
        for (int i = m_UIBaseList.Count - 2; i >= 0 && m_UIBaseList.Count >= 2; i--)
        {
            var p = m_UIBaseList[i];
            if (!IsAlive(p)) continue;
            var node = GetCurrentUIPropertyWithName(p.Object.Name);
            if (!IsAlive(node) || !node.m_IsOnly || p.Object.Name != name) continue;
            if (IsAlive(p.m_Property)) p.m_Property.DealWithRelationBeforeShow();
            p.ShowUI(argument);
            return;
        }

        var n = GetCurrentUIPropertyWithName(name);
        if (!IsAlive(n))
        {
            Log.Warning($"ui: no relation node for panel \"{name}\"; nothing shown");
            return;
        }
        n.DealWithRelationBeforeShow();
        // A stored panel is not added to m_UIBaseList here: a close that only hides leaves it in
        // that list.
        var pooled = Dequeue(n);
        if (IsAlive(pooled))
        {
            pooled.Transform.SetParent(n.m_IsTop ? m_TopUIRoot : RootOrSelf, false);
            ShowUIBaseAtCamera(pooled, n);
            pooled.ShowUI(argument);
            ProcessOpenSound(pooled.Object);
            n.SetCurrentUI(pooled);
            return;
        }
        // InstantiatedUI calls back before it returns, with null when the template is missing or
        // has no panel component; both cases are logged where they occur.
        InstantiatedUI(n, panel =>
        {
            if (!IsAlive(panel)) return;
            panel.ShowUI(argument);
            ProcessOpenSound(panel.Object);
            n.SetCurrentUI(panel);
        });
    }

    private Transform RootOrSelf => IsAlive(m_UIRoot) ? m_UIRoot : Transform;

    /// <summary>The node of a name as seen from the top panel: its subtree first, then up its ancestors, else the whole tree.</summary>
    public UIProperty? GetCurrentUIPropertyWithName(string name)
    {
        if (!IsAlive(m_pRelationship)) return null;
        var top = GetCurrentUI();
        if (IsAlive(top))
        {
            // The top panel's own node is preferred to a lookup by its name, because a name may
            // occur at several places in the tree and the search should start from the place this
            // panel was opened at.
            var c = IsAlive(top.m_Property) ? top.m_Property : m_pRelationship.GetUIPropertyWithUIName(top.Object.Name);
            if (IsAlive(c))
            {
                var hit = m_pRelationship.GetChildUIPropertyWithUIName(name, c.Transform)
                    ?? m_pRelationship.GetParentUIPropertyWithUIName(name, c.Transform);
                if (IsAlive(hit)) return hit;
            }
        }
        return m_pRelationship.GetUIPropertyWithUIName(name);
    }

    /// <summary>
    /// Hands out the hidden panel stored for the node, active again, and forgets it, so that the
    /// same instance is not taken twice. A panel destroyed in the meantime counts as none, and its
    /// entry stays until Enqueue overwrites it.
    /// </summary>
    private UIBase? Dequeue(UIProperty n)
    {
        if (!m_Property2UIBase.TryGetValue(n, out var p) || !IsAlive(p)) return null;
        p.Object.Activate(true);
        m_Property2UIBase.Remove(n);
        return p;
    }

    private void Enqueue(UIProperty n, UIBase p) => m_Property2UIBase[n] = p;

    public void InstantiatedUI(UIProperty pProperty, Action<UIBase?> callback)
    {
        var template = LoadTemplate(pProperty);
        var panel = InitializeUIInternal(template, pProperty);
        callback(panel);
    }

    /// <summary>
    /// Gives the node's panel from an instance built ahead if TakePrepared has one for this very
    /// template, else from a new one. Returns null without adding to the open list when no panel
    /// results.
    /// </summary>
    private UIBase? InitializeUIInternal(ObjectTemplate? template, UIProperty n)
    {
        if (template == null) return null;
        var parent = n.m_IsTop && IsAlive(m_TopUIRoot) ? m_TopUIRoot : RootOrSelf;
        SceneObject obj;
        if (TakePrepared(n.Name, template) is { } prepared)
        {
            prepared.Transform.SetParent(parent, false);
            obj = prepared;
        }
        else obj = SceneObject.Instantiate(template, parent);
        var panel = obj.Get<UIBase>();
        if (!IsAlive(panel))
        {
            // A template without the panel component is no panel: it never enters the open list.
            Log.Error($"ui: the template of panel \"{n.Name}\" has no UIBase on its root; its instance is destroyed");
            DestroyNow(obj);
            return null;
        }
        if (n.m_NeedTitlePanel) AddTitlePanel(panel, n);
        // Gives the panel its node and name before it enters the list, since GetUIBase and the
        // show requests find list entries by object name.
        ShowUIBaseAtCamera(panel, n);
        m_UIBaseList.Add(panel);
        return panel;
    }

    private void AddTitlePanel(UIBase panel, UIProperty n)
    {
        // Loaded once and reused for later panels; a failed load leaves the field null, so the
        // next panel tries again.
        m_TitlePanelTemplate ??= ResLoad.LoadResources(m_uiAssetPanelPath, typeof(ObjectTemplate)) as ObjectTemplate;
        if (m_TitlePanelTemplate == null)
        {
            Log.Error($"ui: the title panel \"{m_uiAssetPanelPath}\" could not be loaded for \"{n.Name}\"");
            return;
        }
        var title = SceneObject.Instantiate(m_TitlePanelTemplate, panel.Transform);
        title.Name = "UIAssetsPanel";
        title.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        title.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        title.Transform.LocalScale = System.Numerics.Vector3.One;
        if (title.Transform is UiRect rect) rect.SizeDelta = System.Numerics.Vector2.Zero;
        // A title type of 0 leaves the title panel's script uncalled. A Lua error in the call is
        // logged and the panel still opens.
        if (n.m_TitleType != 0 && title.Get<LuaBehaviour>() is { } lua && IsAlive(lua) && lua.GetLuaTable() is { } table)
        {
            try { table.Get<Ravel.LuaFunction>("SetResourceSort")?.Call(table, (long)n.m_TitleType); }
            catch (Ravel.LuaException ex) { Log.Error($"ui: the title panel of \"{n.Name}\" failed in SetResourceSort: {ex.Message}"); }
        }
    }

    /// <summary>
    /// Ties a new or stored panel to its node and resets its position, scale and size, so a stored
    /// one does not come back with the placement it was hidden with. The object takes the node's
    /// name, replacing the one its instance had.
    /// </summary>
    private void ShowUIBaseAtCamera(UIBase? p, UIProperty n)
    {
        if (!IsAlive(p)) return;
        p.m_Property = n;
        p.Object.Name = n.Name;
        RefreshHUDStateByProperity(n);
        p.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        p.Transform.LocalScale = System.Numerics.Vector3.One;
        if (p.Transform is UiRect rect) rect.SizeDelta = System.Numerics.Vector2.Zero;
    }

    /// <summary>
    /// The event's flag means hide, so Show sends false and Hide sends true. Any other type sends
    /// nothing and the HUD keeps its current state.
    /// </summary>
    private static void RefreshHUDStateByProperity(UIProperty? n)
    {
        if (!IsAlive(n)) return;
        if (n.m_hudType == ShowHUDType.Show) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [false]);
        else if (n.m_hudType == ShowHUDType.Hide) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [true]);
    }

    private static void ProcessOpenSound(SceneObject panel)
    {
        var sound = panel.Get<FmodUIsound>();
        if (!IsAlive(sound)) return;
        if (sound.m_triggerType == FmodUIsound.TriggerType.Start)
        {
            sound.PrintPlayInfo();
            FMODManager.PlaySoundFX(sound.SoundId, false);
        }
        sound.ProcessUiSoundPlayParams(FmodUIsound.TriggerType.Start);
    }

    /// <summary>
    /// Accepts a plain name or a HideUIArg. A plain name means an initial close that destroys the
    /// panel; a HideUIArg brings its own settings, and CUT_Null in it cancels the request.
    /// </summary>
    private void OnHandleHideUI(object[] args)
    {
        if (args == null || args.Length == 0) return;
        string? name;
        bool initial = true;
        var type = CloseUIType.CUT_Destroy;
        switch (args[0])
        {
            case null: name = null; break;
            case string s: name = s; break;
            case HideUIArg h:
                if (h.CloseUIType == CloseUIType.CUT_Null) return;
                name = h.UIName;
                initial = h.IsInitialClose;
                type = h.CloseUIType;
                break;
            default: name = null; break;
        }
        CloseUIWithName(name, initial, type);
        // The panel now on top decides the HUD state, since the closed one may have changed it
        // when it opened.
        var top = GetCurrentUI();
        if (IsAlive(top)) RefreshHUDStateByProperity(top.m_Property);
    }

    /// <summary>
    /// Closes the topmost panel of that name. An initial close hands over to the node's
    /// DealWithRelationAfterHide; any other close stores a hidden panel for reuse and calls the
    /// node's HideCurrentUI. For the plain request "A", the panel leaves the list, HideUI runs with
    /// CUT_Destroy and DealWithRelationAfterHide follows, without reaching Enqueue.
    /// </summary>
    public void CloseUIWithName(string? uiName, bool isInitialClose, CloseUIType hideType)
    {
        var p = GetUIBase(uiName);
        if (!IsAlive(p)) return;
        // Already closed in the same way: HideUI is repeated, but the list and the relations stay
        // untouched.
        if (!p.IsShow() && p.GetCurCloseType() == hideType)
        {
            p.HideUI(uiName!, hideType);
            return;
        }
        // Removed before HideUI, so that code run by the hiding no longer finds this panel as the
        // current one.
        if (hideType == CloseUIType.CUT_Destroy) m_UIBaseList.Remove(p);
        var n = p.m_Property;
        p.HideUI(uiName!, hideType);
        if (!IsAlive(n)) return;
        if (isInitialClose)
        {
            n.DealWithRelationAfterHide();
            return;
        }
        if (hideType is CloseUIType.CUT_Hide or CloseUIType.CUT_NotRender) Enqueue(n, p);
        n.HideCurrentUI(hideType);
    }

    /// <summary>
    /// True hides and false shows. Hiding also moves the canvas's direct children to
    /// UIBase.HiddenX; showing puts them at zero, whatever position they had before.
    /// </summary>
    private void OnHandleShowAllUI(object[] args)
    {
        if (args == null || args.Length == 0 || args[0] is not bool hide || !IsAlive(m_canvas)) return;
        m_canvas.Enabled = !hide;
        var node = m_canvas.Transform;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var canvas = child.Object.Get<Canvas>();
            if (IsAlive(canvas)) canvas.Enabled = !hide;
            child.LocalPosition = hide ? new System.Numerics.Vector3(UIBase.HiddenX, 0, 0) : System.Numerics.Vector3.Zero;
        }
    }

    private void OnHandleCheckAllUI(object[] args)
    {
        for (int i = m_UIBaseList.Count - 1; i >= 0; i--)
        {
            // Closing one panel may close others through its relations, so the list can be shorter
            // than when the index was chosen.
            if (i >= m_UIBaseList.Count) continue;
            var p = m_UIBaseList[i];
            if (!IsAlive(p) || !IsAlive(p.m_Property) || p.m_Property.IsRemainChangeScene) continue;
            OnHandleHideUI([p.m_Property.Name]);
        }
    }

    /// <summary>
    /// The arguments are names of panels to keep, compared exactly; null or none keeps nothing.
    /// Relations are not consulted, unlike in CloseUIWithName.
    /// </summary>
    private void OnHandleDestroyAllUI(object[] args)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        if (args != null) foreach (var a in args) keep.Add(a?.ToString() ?? "");
        for (int i = m_UIBaseList.Count - 1; i >= 0; i--)
        {
            if (i >= m_UIBaseList.Count) continue;
            var p = m_UIBaseList[i];
            if (IsAlive(p) && keep.Contains(p.Object.Name)) continue;
            // Entries whose panel is already gone are dropped here too, without a HideUI call.
            m_UIBaseList.RemoveAt(i);
            if (IsAlive(p)) p.HideUI(p.Object.Name, CloseUIType.CUT_Destroy);
        }
    }

    private void OnHandleIsModelLightEnable(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is bool on && IsAlive(m_ModelLight)) m_ModelLight.Object.Activate(on);
    }

    private void OnHandleEnableAllUI(object[] args)
    {
        if (args is { Length: > 0 } && args[0] is bool on && IsAlive(m_graphicRaycast)) m_graphicRaycast.Enabled = on;
    }

    private void OnHandleEnableUI(object[] args)
    {
        if (args is { Length: >= 2 } && args[0] is string name && args[1] is bool on) EnableUICast(name, on);
    }

    /// <summary>
    /// Runs at waking and after each successful show. A missing record leaves the light as it is; a
    /// record without a colour changes only the intensity.
    /// </summary>
    public void SetModelLight()
    {
        if (!IsAlive(m_ModelLight)) return;
        try
        {
            var (record, found) = ConfigDataMP.GetworldConfig_Environment(ModelLightRecord);
            if (!found) return;
            if (record.m_LightColor != null) m_ModelLight.Color = MyUtils.DecArrayToColor(record.m_LightColor);
            m_ModelLight.Intensity = record.m_LightIntensity;
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Warning($"ui: the model light keeps its colour; the environment table is not available ({ex.Message})");
        }
    }

    private const uint ModelLightRecord = 83000000;
}
