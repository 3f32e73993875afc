using Game.Net;
using Engine;
using Game.World;

namespace Game.Entity;

// Stands in for the view's model side: its node table, appearance, hiding look and hawk-eye mode.
public partial class ViewEntity
{
    private AVATAR_GENERAL_INFO? m_generalInfo;

    /// <summary>Model nodes by name.</summary>
    public readonly Dictionary<string, Transform> m_nodeDic = new(StringComparer.Ordinal);

    public bool IsHidingView { get; private set; }
    public (int roleId, APPEARANCE_INFO? info, bool force)? LastAppearance { get; private set; }
    public (HawkEyeMode mode, bool changeCustomLightMode, float newCustomLightMode, float toonColorRatio)? HawkEye { get; private set; }

    /// <summary>The view's general record, made once and refreshed from its avatar entity; null without an avatar or its appearance.</summary>
    public AVATAR_GENERAL_INFO? GetAvatarGeneralInfo()
    {
        var av = m_avatar;
        if (av?.appearance == null) return null;
        m_generalInfo ??= new AVATAR_GENERAL_INFO();
        m_generalInfo.appearanceData = av.appearance;
        m_generalInfo.gbId = av.gbId;
        m_generalInfo.level = av.level;
        m_generalInfo.school = av.school;
        m_generalInfo.sex = av.sex;
        return m_generalInfo;
    }

    public void LoadAppearance(int roleId, APPEARANCE_INFO? info, bool force) => LastAppearance = (roleId, info, force);

    public void SetHidingView(bool isHiding) => IsHidingView = isHiding;

    public void SetHawkEyeMode(HawkEyeMode hEyeMode, bool changeCustomLightMode, float newCustomLightMode, float toonColorRatio) =>
        HawkEye = (hEyeMode, changeCustomLightMode, newCustomLightMode, toonColorRatio);

    public Transform? GetNodeByName(string nodeName, Dictionary<string, Transform>? nodeDic)
    {
        if (string.IsNullOrEmpty(nodeName)) return null;
        var table = nodeDic ?? m_nodeDic;
        return table.TryGetValue(nodeName, out var t) && EngineObject.IsAlive(t) ? t : null;
    }
}
