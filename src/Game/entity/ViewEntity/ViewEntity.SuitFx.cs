using System.Collections;
using Engine;
using Game.Config;
using Game.Core;
using Game.Render;

namespace Game.Entity;

// The gear suit: a suit level of the set table gives an effect level, whose row hangs an effect at a node of the
// view and lights the body's rim. The high bits of the level hide it; when they clear it comes back even at an
// unchanged level. At most one suit routine runs.
public partial class ViewEntity
{
    public const string SuitRimKeyword = "_STRENGTHENRIMLIGHT_ON";
    public const string SuitRimStrength = "_StrengthenRimStrength", SuitRimPow = "_StrengthenRimPow", SuitRimRange = "_StrengthenRimRange";
    public const string SuitRimColor = "_StrengthenRimLightColor";
    private const uint SuitLevelBits = 0x7F;

    public readonly List<Transform> m_suitFxList = new();
    public int m_suitEffectLevel;
    public uint m_suitFxHide;
    public Routine? m_suitEffectCor;
    private uint m_suitLevel;

    /// <summary>Where the suit rows come from; tests give their own.</summary>
    public static Func<uint, gearEnhance_setEffect?> SuitSetRows { get; set; } = DefaultSuitSetRow;

    public static Func<uint, fx_gearSetFx?> SuitFxRows { get; set; } = DefaultSuitFxRow;

    internal static void ResetSuitRowsForTests() => (SuitSetRows, SuitFxRows) = (DefaultSuitSetRow, DefaultSuitFxRow);

    private static gearEnhance_setEffect? DefaultSuitSetRow(uint level)
    {
        try { return ConfigDataMP.GetgearEnhance_setEffect(level) is (var r, true) ? r : null; }
        catch (ConfigTableUnavailableException) { return null; }
    }

    private static fx_gearSetFx? DefaultSuitFxRow(uint level)
    {
        try { return ConfigDataMP.Getfx_gearSetFx(level) is (var r, true) ? r : null; }
        catch (ConfigTableUnavailableException) { return null; }
    }

    /// <summary>The equipment-set level; a new value shows its suit effect.</summary>
    public uint SuitLevel
    {
        get => m_suitLevel;
        set
        {
            if (m_suitLevel == value) return;
            m_suitLevel = value;
            ShowGearSuitFx();
        }
    }

    public void ShowGearSuitFx()
    {
        if (m_entity == null) return;
        ShowGearSuitEffect(m_roleId, m_suitLevel);
    }

    /// <summary>A mirror of the school 1002 shows neither suit nor weapon effects.</summary>
    public bool IsSkipSuitEffect() => m_entity is Net.AvatarMirror { school: 1002 };

    public void ShowGearSuitEffect(uint roleId, uint level)
    {
        if (IsSkipSuitEffect()) return;
        uint hide = level & ~SuitLevelBits;
        bool wasHidden = m_suitFxHide != 0;
        m_suitFxHide = hide;
        if (hide != 0)
        {
            HideGearSuitFx();
            return;
        }
        StopSuitRoutine();
        m_suitEffectCor = StartRoutine(SuitEffect(level & SuitLevelBits, wasHidden));
    }

    private void StopSuitRoutine()
    {
        if (m_suitEffectCor != null) StopRoutine(m_suitEffectCor);
        m_suitEffectCor = null;
    }

    private IEnumerator SuitEffect(uint suitLevel, bool force)
    {
        int fxLevel = SuitSetRows(suitLevel)?.m_setFxLevel ?? 0;
        if (fxLevel == m_suitEffectLevel && !force) yield break;
        m_suitEffectLevel = fxLevel;
        UpdateStrengthMatParam(fxLevel);
        ReleaseSuitEffects();
        if (fxLevel < 1 || SuitFxRows((uint)fxLevel) is not { } row || string.IsNullOrEmpty(row.m_templateName)) yield break;
        var node = string.IsNullOrEmpty(row.m_hangPoint) ? null : Util.MyUtils.FindTransform(Transform, row.m_hangPoint);
        if (node == null) yield break;
        var fx = EffectManager.Spawner(row.m_templateName, node.Position, node.Rotation, m_poolType);
        yield return null;
        if (fx == null || !IsAlive(fx.Object)) yield break;
        if (!IsAlive(node))
        {
            EffectManager.Releaser(fx, m_poolType);
            yield break;
        }
        FxInfo.SetFxInfo(fx, GlobalConst.FXType.Gear, 0, this, this, row.m_templateName);
        fx.SetParent(node, false);
        fx.LocalPosition = System.Numerics.Vector3.Zero;
        fx.LocalRotation = System.Numerics.Quaternion.Identity;
        fx.LocalScale = System.Numerics.Vector3.One;
        Util.MyUtils.SetLayer(fx.Object, node.Object.Layer);
        if (!m_suitFxList.Contains(fx)) m_suitFxList.Add(fx);
        SetVisibility();
        m_suitEffectCor = null;
    }

    /// <summary>The rim light of an effect level on the body's skinned materials; off for 0 or a level without a row.</summary>
    public void UpdateStrengthMatParam(int level)
    {
        if (!IsAlive(currentBody)) return;
        var skins = new List<SkinnedMeshRenderer>();
        currentBody!.FindAllInTree(skins);
        var row = level > 0 ? SuitFxRows((uint)level) : null;
        foreach (var skin in skins)
        {
            if (skin.SharedMaterial is not { } mat) continue;
            if (row == null)
            {
                mat.DisableKeyword(SuitRimKeyword);
                continue;
            }
            mat.EnableKeyword(SuitRimKeyword);
            mat.SetFloat(SuitRimStrength, row.m_RimStrength);
            mat.SetFloat(SuitRimPow, row.m_RimPow);
            mat.SetFloat(SuitRimRange, row.m_RimRange);
            mat.SetColor(SuitRimColor, new Color(row.m_RimColorR, row.m_RimColorG, row.m_RimColorB, row.m_RimColorA));
        }
    }

    public void HideGearSuitFx()
    {
        StopSuitRoutine();
        UpdateStrengthMatParam(0);
        ReleaseSuitEffects();
    }

    public void SetGearSuitFxShowState(bool show)
    {
        foreach (var fx in m_suitFxList)
            if (IsAlive(fx.Object)) fx.Object.Activate(show);
    }

    private void ReleaseSuitEffects()
    {
        foreach (var fx in m_suitFxList)
            if (IsAlive(fx.Object)) EffectManager.Releaser(fx, m_poolType);
        m_suitFxList.Clear();
    }
}
