using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.Net;

namespace Game.Entity;

/// <summary>The local player's skill maps as its script side keeps them: builds by id, and the known skills.</summary>
public sealed record PlayerSkillMaps(
    IReadOnlyDictionary<sbyte, BUILD_INFO> SkillBuilds,
    IReadOnlyDictionary<uint, CLIENT_SKILL_VAL> AllSkills,
    IReadOnlyDictionary<uint, CLIENT_SKILL_VAL> AllTransSkills);

// The eight equipped-skill slots: 0 to 6 the build's skills (or a transformation's), 7 the dodge skill. Lists
// longer than the slots have are cut at the slots, with one log line per view.
public partial class ViewAvatar
{
    public const int EquipSlotCount = 8, DodgeSlot = 7, BuildSkillMax = 8, TransSkillMax = 7;

    /// <summary>The player's skill maps; null until the script side has them.</summary>
    public static Func<PlayerSkillMaps?> SkillMaps { get; set; } = static () => null;

    /// <summary>The dodge skill of a school (its character record); 0 without one.</summary>
    public static Func<ushort, int> DodgeSkillOf { get; set; } = DefaultDodgeSkill;

    private bool m_excessSkillsLogged;

    public override void OnUpdateSkills()
    {
        if (m_entity == null) return;
        var maps = SkillMaps();
        var player = ViewEntityManager.Instance?.PlayerEntity;
        if (maps == null || !maps.SkillBuilds.TryGetValue(BuildID, out var build) || build == null) return;
        if (m_equipSkills.Count != EquipSlotCount)
        {
            m_equipSkills.Clear();
            for (int i = 0; i < EquipSlotCount; i++) m_equipSkills.Add(null);
        }
        else for (int i = 0; i < EquipSlotCount; i++) m_equipSkills[i] = null;

        if ((player?.transformId ?? 0) < 1)
        {
            var skills = build.skills ?? [];
            if (skills.Count > BuildSkillMax) LogExcess($"build {BuildID} lists {skills.Count} skills");
            for (int k = 0; k < skills.Count && k < BuildSkillMax && k < EquipSlotCount; k++)
                if (skills[k] is { } s && maps.AllSkills.TryGetValue(s.skillId, out var val))
                    m_equipSkills[k] = new ClientSkill(this, s.skillId, k, val);
            uint dodge = (uint)Math.Max(0, DodgeSkillOf(player?.school ?? 0));
            if (dodge != 0 && maps.AllSkills.TryGetValue(dodge, out var dodgeVal))
                m_equipSkills[DodgeSlot] = new ClientSkill(this, dodge, DodgeSlot, dodgeVal);
        }
        else
        {
            var ids = TransformRows((uint)Math.Max(0, m_entity.transformId))?.m_skillID ?? [];
            if (ids.Length > TransSkillMax) LogExcess($"transformation {m_entity.transformId} lists {ids.Length} skills");
            for (int k = 0; k < ids.Length && k < TransSkillMax; k++)
            {
                uint id = (uint)Math.Max(0, ids[k]);
                if (!maps.AllTransSkills.TryGetValue(id, out var val)) continue;
                int slot = k == 0 ? 0 : 6 - k;
                m_equipSkills[slot] = new ClientSkill(this, id, slot, val);
            }
        }
        if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_UPDATE_SKILLS, [m_equipSkills, BuildID]);
    }

    private void LogExcess(string what)
    {
        if (m_excessSkillsLogged) return;
        m_excessSkillsLogged = true;
        Log.Warning($"{Object.Name}: {what}; only the first fill the equipped-skill slots.", this);
    }

    private static int DefaultDodgeSkill(ushort school)
    {
        var table = ConfigDataMP.character_charDatas;
        return table == null ? 0 : table.Getcharacter_charData(school).record?.m_dodgeSkillID ?? 0;
    }
}
