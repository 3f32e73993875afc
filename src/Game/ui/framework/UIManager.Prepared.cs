using Engine;
using Game.Resources;

namespace Game.Ui;

// Panels built ahead of their first showing: the instance waits, inactive, under a hidden holder until it is shown.
public sealed partial class UIManager
{
    private readonly Dictionary<string, (ObjectTemplate template, SceneObject instance)> m_preparedUI = new(StringComparer.Ordinal);
    private SceneObject? m_preparedHolder;

    /// <summary>
    /// Our own: builds the named panel's instance ahead of its showing (behind a loading panel), under an inactive
    /// holder, so that the showing only moves it under the UI root; its components wake and its script runs then,
    /// as for a panel built there. False when the panel has no node or template, is open, or is built already.
    /// </summary>
    public bool PrepareUI(string name)
    {
        if (string.IsNullOrEmpty(name) || IsAlive(GetUIBase(name))) return false;
        if (m_preparedUI.TryGetValue(name, out var held) && IsAlive(held.instance)) return false;
        var n = GetCurrentUIPropertyWithName(name);
        if (!IsAlive(n) || LoadTemplate(n) is not { } template) return false;
        var parent = n.m_IsTop && IsAlive(m_TopUIRoot) ? m_TopUIRoot : RootOrSelf;
        // The holder fills the root the panel goes under, so the panel is laid out there as it will be shown.
        if (!IsAlive(m_preparedHolder) || !ReferenceEquals(m_preparedHolder.Transform.Parent, parent))
        {
            if (IsAlive(m_preparedHolder)) DestroyNow(m_preparedHolder);
            var rect = UiRect.CreateObject("PreparedUI", parent);
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            rect.LocalPosition = System.Numerics.Vector3.Zero;
            m_preparedHolder = rect.Object;
            m_preparedHolder.IsHidden = true;
            m_preparedHolder.Activate(false);
        }
        m_preparedUI[name] = (template, SceneObject.Instantiate(template, m_preparedHolder.Transform));
        return true;
    }

    // The instance built ahead for the panel, when it was built from the same template; it is the caller's then.
    private SceneObject? TakePrepared(string name, ObjectTemplate template)
    {
        if (!m_preparedUI.Remove(name, out var held)) return null;
        if (IsAlive(held.instance) && ReferenceEquals(held.template, template)) return held.instance;
        if (IsAlive(held.instance)) DestroyNow(held.instance);
        return null;
    }

    private ObjectTemplate? LoadTemplate(UIProperty pProperty)
    {
        for (int i = UITemplateArray.Count - 1; i >= 0; i--)
        {
            var t = UITemplateArray[i];
            if (IsAlive(t) && t.Name == pProperty.Name) return t;
        }
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, m_uiPath, pProperty.m_TemplatePath);
        var template = ResLoad.LoadResources(path, typeof(ObjectTemplate)) as ObjectTemplate;
        if (template == null) Log.Error($"ui: the template of panel \"{pProperty.Name}\" (\"{path}\") could not be loaded");
        return template;
    }
}
