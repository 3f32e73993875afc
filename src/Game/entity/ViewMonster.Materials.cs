using Engine;
using Game.Config;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.Entity;

// The model-material looks: stone, fade (soul) and the boss death dissolve, over materials saved once.
public partial class ViewMonster
{
    public const string DissolveProperty = "_DissolvePositionOffset";

    private List<Renderer>? m_bossModelRenderers;
    private List<SceneObject>? m_fxNodeObjs;
    private Dictionary<Renderer, Material?[]>? oriMatDic;
    private static readonly List<Renderer> s_scratch = new();

    public bool m_playBossDeadEftAllow;
    public double m_bossDeadDisappearTime;
    public double m_bossDeadEftTime;
    public float m_bossBodyRadius;
    // One block reused for every renderer and step: the renderer copies it, so no material is ever copied.
    private readonly PropertyBlock m_bossDeadMatBlock = new();

    /// <summary>Every renderer, active or not, under the direct children whose name contains "lod"; built once.</summary>
    public List<Renderer> bossModelRenderers
    {
        get
        {
            if (m_bossModelRenderers != null) return m_bossModelRenderers;
            var list = new List<Renderer>();
            var root = Transform;
            for (int i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                if (!EngineObject.IsAlive(child) || !child.Object.Name.Contains("lod", StringComparison.Ordinal)) continue;
                s_scratch.Clear();
                child.Object.FindAllInTree(s_scratch, includeInactive: true);
                list.AddRange(s_scratch);
                s_scratch.Clear();
            }
            return m_bossModelRenderers = list;
        }
    }

    /// <summary>Every descendant, active or not, named exactly "fx_node"; built once.</summary>
    public List<SceneObject> fxNodeObjs
    {
        get
        {
            if (m_fxNodeObjs != null) return m_fxNodeObjs;
            var list = new List<SceneObject>();
            CollectFxNodes(Transform, list);
            return m_fxNodeObjs = list;
        }
    }

    private static void CollectFxNodes(Transform t, List<SceneObject> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!EngineObject.IsAlive(c)) continue;
            if (c.Object.Name == "fx_node") into.Add(c.Object);
            CollectFxNodes(c, into);
        }
    }

    protected void SetFxNodesActive(bool active)
    {
        foreach (var o in fxNodeObjs)
            if (EngineObject.IsAlive(o)) o.Activate(active);
    }

    /// <summary>Keeps each renderer's materials from before the first swap; later calls keep the first save.</summary>
    public void SaveOriMat()
    {
        if (oriMatDic != null) return;
        oriMatDic = new Dictionary<Renderer, Material?[]>();
        foreach (var r in bossModelRenderers)
            if (EngineObject.IsAlive(r)) oriMatDic[r] = r.SharedMaterials;
    }

    /// <summary>Puts the first-saved materials back; the save is never cleared.</summary>
    public void ResetOriMat()
    {
        if (oriMatDic == null) return;
        foreach (var r in bossModelRenderers)
            if (EngineObject.IsAlive(r) && oriMatDic.TryGetValue(r, out var mats)) r.SharedMaterials = mats;
    }

    /// <summary>The replacement of a material: the name without "_low" and "(Instance)", trimmed, under the monster's folder.</summary>
    public static string ReplacementPath(string resourceName, string materialName, bool soul)
    {
        var name = materialName.Replace("_low", "", StringComparison.Ordinal).Replace("(Instance)", "", StringComparison.Ordinal).Trim();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            soul ? "Assets/Res/art/charRes/monster/{0}/Materials/{1}_soul.mat" : "Assets/Res/art/charRes/monster/{0}/Materials/{1}_dead.mat",
            resourceName, name);
    }

    /// <summary>Loads a material synchronously; replaceable so a test supplies its own.</summary>
    public static Func<string, Material?> LoadMaterial { get; set; } = static path => ResLoad.LoadResources(path, typeof(Material)) as Material;

    /// <summary>Puts the dead or soul replacement of each material in its slot; the paths that loaded go to <paramref name="loaded"/>.</summary>
    protected void SwapMaterialsBySuffix(bool soul, List<string>? loaded = null)
    {
        foreach (var r in bossModelRenderers)
        {
            if (!EngineObject.IsAlive(r)) continue;
            var cur = r.SharedMaterials;
            var next = new Material?[cur.Length];
            for (int i = 0; i < cur.Length; i++)
            {
                var m = cur[i];
                if (!EngineObject.IsAlive(m)) continue;
                // A replacement that does not load leaves the slot as it was.
                string path = ReplacementPath(m_resourceName, m.Name, soul);
                var replacement = LoadMaterial(path);
                if (replacement != null && loaded != null && !loaded.Contains(path)) loaded.Add(path);
                next[i] = replacement ?? m;
            }
            r.SharedMaterials = next;
        }
    }

    public void EnterStoneState()
    {
        SetFxNodesActive(false);
        SaveOriMat();
        var stone = string.IsNullOrEmpty(m_stoneMatPath) ? null : LoadMaterial(m_stoneMatPath);
        if (stone != null)
            foreach (var r in bossModelRenderers)
            {
                if (!EngineObject.IsAlive(r)) continue;
                var mats = new Material?[r.SlotCount];
                Array.Fill(mats, stone);
                r.SharedMaterials = mats;
            }
        RestInIdle();
        if (Animator is { } ani)
        {
            if (ConfigDataMP.GethomeDefence_common()?.GetstringVal("petrifiedStateAnimation") is { Length: > 0 } name) ani.Play(Animator.StringToHash(name), 0, 0);
            SetAnimationSpeed(0);
        }
    }

    public void ExitStoneState()
    {
        ResetOriMat();
        SetAnimationSpeed(1);
        SetFxNodesActive(true);
    }

    public void EnterFadeState()
    {
        SetFxNodesActive(false);
        SaveOriMat();
        SwapMaterialsBySuffix(soul: true);
        RestInIdle();
        if (ConfigDataMP.GethomeDefence_common()?.GetstringVal(FadeAnimationKey) is { Length: > 0 } name)
            PlayAnimation(Animator.StringToHash(name), 0, 0);
        SetCapsuleOn(false);
    }

    /// <summary>The settings key naming the animation the fade state plays.</summary>
    protected virtual string FadeAnimationKey => "shadowAnimation";

    public void ExitFadeState()
    {
        ResetOriMat();
        SetFxNodesActive(true);
        SetCapsuleOn(true);
    }

    private void RestInIdle()
    {
        if (m_characterAI?.m_curState != CHARACTER_STATE.CS_IDLE) ChangeToIdleState(ForcePlayType.none);
        // A clip the state was about to play would undo the held pose.
        m_characterAI?.m_machine?.GetCurrentState()?.StopPlayAnimationCrIfExist();
    }

    public void OnBossDeadDisappearTimeChange()
    {
        if (CreepRow.m_ifDeadDisappear != 1) return;
        m_playBossDeadEftAllow = true;
        float r = ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(m_resourceName).record.m_deadDisappearScale ?? 0;
        if (MyUtils.IsZero(r)) r = m_characterController?.Radius ?? 0;
        m_bossBodyRadius = r;
        var consts = ConfigDataMP.Getconst_const();
        float baseTime = consts?.GetfloatVal("deadDisappearTime_base") ?? 0, maxTime = consts?.GetfloatVal("deadDisappearTime_max") ?? 0;
        m_bossDeadEftTime = Math.Min(baseTime * r, maxTime) * 1000.0;
        if (m_bossDeadEftTime == 0) m_bossDeadEftTime = 1000;
        m_bossDeadDisappearTime = (m_entity?.bossDeadDisappearTime ?? 0) * 1000.0;
        SetFxNodesActive(false);
        SaveOriMat();
        SwapMaterialsBySuffix(soul: false);
        foreach (var rd in bossModelRenderers)
            if (EngineObject.IsAlive(rd)) rd.ShadowCasting = false;
    }

    /// <summary>Each step of the die state: the dissolve height climbs during the last moments before the body goes.</summary>
    public void PlayDeadDisappearEffect()
    {
        if (!m_playBossDeadEftAllow) return;
        double now = ServerTimeMs();
        double begin = m_bossDeadDisappearTime - m_bossDeadEftTime;
        if (now > m_bossDeadDisappearTime || now < begin) return;
        float t = (float)Math.Clamp((now - begin) / m_bossDeadEftTime, 0, 1);
        float y = Position.Y;
        float h = float.Lerp(y - 1, y + 2 * m_bossBodyRadius, t);
        SetDissolve(-h);
    }

    protected void SetDissolve(float value)
    {
        foreach (var r in bossModelRenderers)
        {
            if (!EngineObject.IsAlive(r)) continue;
            r.GetPropertyBlock(m_bossDeadMatBlock);
            m_bossDeadMatBlock.SetFloat(DissolveProperty, value);
            r.SetPropertyBlock(m_bossDeadMatBlock);
        }
    }

    /// <summary>Undoes the dissolve look; shadow casting stays off.</summary>
    public void RemoveBossDeadEffect()
    {
        SetDissolve(0);
        ResetOriMat();
    }
}
