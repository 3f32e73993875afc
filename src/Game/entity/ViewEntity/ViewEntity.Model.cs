using Game.Net;
using Engine;
using Game.World;

namespace Game.Entity;

// Stands in for the view's model side: its node table, appearance, hiding look and hawk-eye mode.
public partial class ViewEntity
{
    private AVATAR_GENERAL_INFO? m_avatarGeneralInfo;

    /// <summary>Model nodes by name.</summary>
    public readonly Dictionary<string, Transform> m_nodeDic = new(StringComparer.Ordinal);

    /// <summary>The attach points the attach-node table names ("head" anchors the name plate), and the skeleton root.</summary>
    public Transform? m_headPoint, m_wingBone, m_fishingRodPoint, m_fakeShadow, m_rootBonePoint;

    /// <summary>The last appearance asked of the view, kept for a later refresh and for copies.</summary>
    public (int roleId, APPEARANCE_INFO? info, bool force)? LastAppearance { get; private set; }
    // The hawk-eye look last given to the view; the toon colour ratio is used only when above 0.
    private HawkEyeMode m_HawEyeMode = HawkEyeMode.None;
    private bool m_changeCustomLightMode;
    private float m_newCustomLightMode;
    private float m_ToonColorRatio = -1;
    private bool m_hawkEyeGiven;

    /// <summary>The hawk-eye look last given to the view; null while it was never given one.</summary>
    public (HawkEyeMode mode, bool changeCustomLightMode, float newCustomLightMode, float toonColorRatio)? HawkEye =>
        m_hawkEyeGiven ? (m_HawEyeMode, m_changeCustomLightMode, m_newCustomLightMode, m_ToonColorRatio) : null;

    /// <summary>The view's general record, made once and refreshed from its avatar entity; null without an avatar or its appearance.</summary>
    public AVATAR_GENERAL_INFO? GetAvatarGeneralInfo()
    {
        var av = m_avatar;
        if (av?.appearance == null) return null;
        m_avatarGeneralInfo ??= new AVATAR_GENERAL_INFO();
        m_avatarGeneralInfo.appearanceData = av.appearance;
        m_avatarGeneralInfo.gbId = av.gbId;
        m_avatarGeneralInfo.level = av.level;
        m_avatarGeneralInfo.school = av.school;
        m_avatarGeneralInfo.sex = av.sex;
        return m_avatarGeneralInfo;
    }

    /// <summary>Keeps the look and paints the view's whole model with it; parts loaded later take it on arrival.</summary>
    public void SetHawkEyeMode(HawkEyeMode hEyeMode, bool changeCustomLightMode, float newCustomLightMode, float toonColorRatio)
    {
        m_HawEyeMode = hEyeMode;
        m_changeCustomLightMode = changeCustomLightMode;
        m_newCustomLightMode = newCustomLightMode;
        m_ToonColorRatio = toonColorRatio;
        m_hawkEyeGiven = true;
        if (IsAlive(this)) SetHawkEyeMaterial(Object);
    }

    /// <summary>Paints a model of this view with its hawk-eye look; a view never given one leaves it as it is.</summary>
    public void SetHawkEyeMaterial(SceneObject? go)
    {
        if (!IsAlive(go) || !m_hawkEyeGiven) return;
        var ratio = new System.Numerics.Vector3(m_ToonColorRatio);
        LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(go, m_HawEyeMode, m_changeCustomLightMode, m_newCustomLightMode, m_ToonColorRatio > 0, ratio);
    }

    /// <summary>Finds the body's attach points once, when the view wakes on its model.</summary>
    public void InitTransAndAttachPoints()
    {
        if (m_trans != null && m_nodeDic.Count > 0) return;
        m_trans = Transform;
        m_fakeShadow = DirectChild("FakeShadow");
        m_rootBonePoint = DirectChild("Bip001");
        InitNodeDic(m_trans, m_nodeDic);
        m_rootPoint = GetNodeByName("root", null);
        m_headPoint = GetNodeByName("head", null);
        m_hitPoint = GetNodeByName("hit", null);
        m_wingBone = GetNodeByName("wingBone", null);
        m_fishingRodPoint = GetNodeByName("fishing", null);
    }

    private Transform? DirectChild(string name)
    {
        foreach (var c in Transform.Children)
            if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Fills <paramref name="nodeDic"/> from the attach-node table: each key whose node path exists under
    /// <paramref name="trans"/>; a kept entry whose node is gone is dropped first. Without the table nothing changes.
    /// </summary>
    public static void InitNodeDic(Transform trans, Dictionary<string, Transform> nodeDic)
    {
        var table = Config.ConfigDataMP.fx_nodeDatas;
        if (table == null || !EngineObject.IsAlive(trans)) return;
        foreach (var (key, row) in table.m_items)
        {
            if (nodeDic.TryGetValue(key, out var kept))
            {
                if (EngineObject.IsAlive(kept)) continue;
                nodeDic.Remove(key);
            }
            if (string.IsNullOrEmpty(row.m_node)) continue;
            if (trans.FindPath(row.m_node) is { } node) nodeDic[key] = node;
        }
    }

    public Transform? GetNodeByName(string nodeName, Dictionary<string, Transform>? nodeDic)
    {
        if (string.IsNullOrEmpty(nodeName)) return null;
        var table = nodeDic ?? m_nodeDic;
        return table.TryGetValue(nodeName, out var t) && EngineObject.IsAlive(t) ? t : null;
    }
}
