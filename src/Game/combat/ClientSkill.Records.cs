/*
 * Answers questions about a skill from its id alone, without building a ClientSkill. The queries
 * fetch the row through Record, which calls the replaceable Records delegate; by default a missing
 * row and an unavailable table both come back as null, and each query turns that into its own
 * fallback. Values that vary by stage go through StagePick or NamePick, which wrap the use count
 * with StageIndex.
 */
using Engine;
using Game.Config;

namespace Game.Combat;

// The skill-id queries that read the skill row directly; each answers its own value for a skill without a row.
public sealed partial class ClientSkill
{
    /// <summary>
    /// GetSkillAni reuses this list and must clear it before NamePick appends, or names from an
    /// earlier skill would count as stages.
    /// </summary>
    private static readonly List<string> m_nameList = new();

    /// <summary>Where skill rows come from; tests give their own rows.</summary>
    public static Func<uint, skill_skill?> Records { get; set; } = DefaultRecord;

    private static skill_skill? DefaultRecord(uint skillId)
    {
        try
        {
            var (row, found) = ConfigDataMP.Getskill_skill(skillId);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    internal static skill_skill? Record(uint skillId) => Records(skillId);

    public static TargetType GetSkillReleaseTargetType(uint skillID) => ParseTargetType(Record(skillID)?.m_target);

    public static bool IsMoveSkill(uint skillID) => Record(skillID)?.m_isMoveSkill == 1;

    public static SkillCategory GetCategory(uint skillID) => Record(skillID) is { } r ? (SkillCategory)r.m_category : SkillCategory.invalid;

    public static float GetSkillTime(uint skillID, int useCount) => StagePick(Record(skillID)?.m_skillTime, useCount);

    public static float GetTotalSkillTime(uint skillID) => Record(skillID)?.m_skillTime?.Sum() ?? 0;

    public static float GetSkillBulletFxDelay(uint skillID, int useCount) => StagePick(Record(skillID)?.m_fxDelay, useCount);

    /// <summary>
    /// A row without a positive flight time gives 0.5, while a missing row gives 0; callers can
    /// therefore tell the two apart.
    /// </summary>
    public static float GetSkillBulletFxFlyTime(uint skillID) => Record(skillID) is { } r ? (r.m_bulletFxTime > 0 ? r.m_bulletFxTime : 0.5f) : 0;

    public static float GetSkillBulletFxTrailDelayDestroyTime(uint skillID) => Record(skillID)?.m_trailDelayDestroyTime ?? 0;

    /// <summary>
    /// A row always yields at least 1, so 0 means there is no row.
    /// </summary>
    public static int GetChannelTimes(uint skillID) => Record(skillID) is { } r ? Math.Max(r.m_channelTime, 1) : 0;

    public static float GetChannelInterval(uint skillID) => Record(skillID) is { } r ? (r.m_channelInterval > 0 ? r.m_channelInterval : 1) : 0;

    public static float GetCastingTime(uint skillID) => Record(skillID)?.m_castingTime ?? 0;

    public static uint GetSkillFxEffect(uint id) => Record(id)?.m_attackFX ?? 0;

    public static string GetSkillAni(uint id, int useCount)
    {
        m_nameList.Clear();
        return NamePick(Record(id)?.m_animation, useCount, first: true, m_nameList);
    }

    /// <summary>
    /// Takes the last semicolon group where GetSkillAni takes the first: for "a,b;c" and use count
    /// 3, this returns "c" and GetSkillAni returns "b". Without a semicolon both read the same
    /// group.
    /// </summary>
    public static string GetSkillChannelAni(uint id, int useCount) => NamePick(Record(id)?.m_animation, useCount, first: false, new List<string>());

    public static ShakePara GetShakePara(uint skillID)
    {
        var shake = new ShakePara();
        // Without a row or a shake path the defaults stay, and the row's start and end times are
        // not copied; the result is never null.
        if (Record(skillID) is { m_hitShakeAni: { Length: > 0 } path } r)
        {
            shake.path = path;
            shake.start = r.m_hitShakeAniStartTime;
            shake.end = r.m_hitShakeAniEndTime;
            shake.isAll = r.m_hitShakeIfAll == 1;
        }
        return shake;
    }

    /// <summary>
    /// Narrower than the instance method of the same name, which also accepts scope 13.
    /// </summary>
    public static bool NeedDoubleBar(uint id) => Record(id)?.m_scope is 4 or 5 or 6;

    /// <summary>
    /// Not interchangeable with the instance method: scopes 1, 9 and 10 are mapped only here, while
    /// 7 and 8 give none here and star shapes there.
    /// </summary>
    public static AttackRegionType GetAttackRegionType(uint skillID) => Record(skillID)?.m_scope switch
    {
        1 => AttackRegionType.circleOfSelf,
        4 => AttackRegionType.sector,
        5 => AttackRegionType.line,
        6 => AttackRegionType.circle,
        9 => AttackRegionType.chain,
        10 => AttackRegionType.link,
        11 => AttackRegionType.plunderBoss,
        _ => AttackRegionType.none,
    };

    public static bool HasTag(uint skillID, SkillTag pTag) => HasTag(Record(skillID)?.m_tag, (int)pTag);

    public static bool HasTagImproved(uint skillID, SkillTag pTag) => HasTag(skillID, pTag);

    public static bool HasTag(int skillId, SkillTag skillTag) => HasTag((uint)skillId, skillTag);

    public static bool HasTagsOr(uint skillID, params SkillTag[] tags)
    {
        // Asked on every skill use: a loop over the row's tags rather than converted copies.
        if (Record(skillID)?.m_tag is not { } own) return false;
        foreach (var t in tags)
            if (Array.IndexOf(own, (int)t) >= 0) return true;
        return false;
    }

    /// <summary>
    /// The other HasTag overloads end here, so a missing row or tag array counts as not tagged.
    /// </summary>
    public static bool HasTag(int[]? pTag, int skillTag) => pTag != null && Array.IndexOf(pTag, skillTag) >= 0;

    public static bool HasTagsOr(int[]? skillTag, int[]? tags)
    {
        if (skillTag == null || tags == null) return false;
        foreach (int t in tags)
            if (Array.IndexOf(skillTag, t) >= 0) return true;
        return false;
    }

    public static int GetSkillTagVal(SkillTag skillTag) => (int)skillTag;

    // The stage of a use count: the remainder keeps the count's sign, and a negative one falls back to the first.
    private static int StageIndex(int useCount, int n)
    {
        // With n = 3, use count 4 gives 1, and the constructor's initial -1 stays -1 and falls
        // back to 0. Callers must rule out n = 0, which would throw.
        int i = useCount % n;
        return i < 0 || i > n - 1 ? 0 : i;
    }

    private static float StagePick(float[]? values, int useCount) =>
        values is { Length: > 0 } ? values[StageIndex(useCount, values.Length)] : 0;

    private static string NamePick(string? animation, int useCount, bool first, List<string> names)
    {
        if (string.IsNullOrEmpty(animation)) return "";
        // Empty names are dropped before the stage is chosen, so "a,,b" has two stages. A trailing
        // semicolon makes the last group empty, which yields "".
        var groups = animation.Split(';');
        var group = first ? groups[0] : groups[^1];
        foreach (var n in group.Split(',')) if (n.Length > 0) names.Add(n);
        return names.Count == 0 ? "" : names[StageIndex(useCount, names.Count)];
    }
}
