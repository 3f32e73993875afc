using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;

namespace Game.Combat;

/// <summary>
/// One aura the server put on a view: it spawns the aura's effect on the view and returns it to the pool when the
/// aura ends, also when the effect arrives only after the end.
/// </summary>
public sealed class AureoleInfo
{
    /// <summary>The effect kind auras register their objects under.</summary>
    public const int AureoleFxKind = 6;

    public int m_id;
    public CLIENT_AUREOLE_VAL ClientAureoleVal = new();
    public List<SceneObject>? m_processEffect;
    public ViewEntity? m_owner;
    public bool m_hasExit;

    /// <summary>The aura table; tests give their own rows.</summary>
    public static Func<uint, aureola_aureola?> Row { get; set; } = DefaultRow;

    public static aureola_aureola? DefaultRow(uint id)
    {
        try { return ConfigDataMP.aureola_aureolas?.Getaureola_aureola(id) is ({ } r, true) ? r : null; }
        catch (ConfigTableUnavailableException) { return null; }
    }

    public void Init(CLIENT_AUREOLE_VAL info, ViewEntity owner)
    {
        m_hasExit = false;
        m_owner = owner;
        ClientAureoleVal = info;
        m_id = info.aureoleId;
        if (m_id < 0 || Row((uint)m_id) is not { m_fixedFX: > 0 } row) return;
        int fxId = row.m_fixedFX;
        CombatFx.Request(fxId, owner, list => OnFxArrived(list));
    }

    private void OnFxArrived(List<SceneObject>? list)
    {
        if (list == null || list.Count == 0 || list[0] == null) return;
        m_processEffect = list;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } obj && EngineObject.IsAlive(obj)) obj.Name = $"Buff_Eff_Process_{m_id}_{i}";
        if (m_hasExit) ReturnEffects();
    }

    public void OnExit()
    {
        m_hasExit = true;
        if (m_processEffect != null) ReturnEffects();
    }

    private void ReturnEffects()
    {
        var list = m_processEffect!;
        m_processEffect = null;
        if (m_owner == null) return;
        foreach (var obj in list)
            if (obj != null && EngineObject.IsAlive(obj)) CombatFx.Despawn(m_owner, obj);
    }
}
