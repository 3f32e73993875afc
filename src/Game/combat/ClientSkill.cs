using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;

namespace Game.Combat;

// The client's record of one skill: copied from its skill row, its owner's view and the slot it sits in.
public sealed partial class ClientSkill
{
    /// <summary>The largest float: no press of a charged skill.</summary>
    public const float NoPress = float.MaxValue;

    public uint id;
    public string name = "";
    public float dmg;
    public float gcd;
    public float costMp;
    public float distance;
    public int scope;
    public float[]? scopeParams;
    public float[]? skillTime;
    public string aniName = "";
    public string releaseTarget = "";
    public TargetType castTarget;
    public TargetType effectTarget;
    public int maxEffectTargetNum;
    public string action = "";
    public SkillCategory category;
    public uint atkFx;
    public int sufferFx;
    public uint bulletFx;
    public int[]? tag;
    public int slotID;
    public bool isItemSkill;
    public int[]? fxTriggerCondition;
    public int[]? fxTriggerParam;
    public string fxTriggerText = "";
    public int isMoveSkill;
    public int releaseMode;
    public string icon = "";
    public float pressStartTime;
    public float pressEndTime;
    public long nextReleaseTime;
    public AttackRegionShow? attackRegionP;
    public Vector3 castDir;
    public float castPercent;
    public int priority;
    public ViewEntity? owner;
    public List<ClientSkill> mulSkillList = new();
    public float mulCd;
    public int useCount;
    public float shiftDelay;
    public float shiftSpeed;
    public float[] defaultAttackRegionPara;

    /// <summary>Most records one skill builds with all its sub-skills; real skills have a handful.</summary>
    public const int MaxRecordsPerSkill = 256;

    public ClientSkill(ViewEntity? owner, uint pid, int slotId, CLIENT_SKILL_VAL? skillInfo = null)
        : this(owner, pid, slotId, new SubSkillWalk())
    {
    }

    // The skills on the way down from the top record and the records made so far: config data is meant to hold no
    // loop of sub-skills, and one that does is cut where it closes instead of recursing without end; rows that share
    // sub-skills widely are cut at a fixed number of records instead of growing exponentially.
    private sealed class SubSkillWalk
    {
        public readonly HashSet<uint> Path = new();
        public int Made;
        public bool Warned, LoopWarned;
    }

    private ClientSkill(ViewEntity? owner, uint pid, int slotId, SubSkillWalk walk)
    {
        walk.Made++;
        pressStartTime = NoPress;
        pressEndTime = NoPress;
        useCount = -1;
        defaultAttackRegionPara = [0f];
        id = pid;
        this.owner = owner;
        slotID = slotId;

        var row = Record(pid) ?? skill_skills.Empty;
        name = row.m_name ?? "";
        gcd = row.m_globalCD;
        costMp = row.m_consumeMp;
        distance = row.m_range;
        scope = row.m_scope;
        scopeParams = row.m_scopeParam;
        skillTime = row.m_skillTime;
        releaseTarget = row.m_target ?? "";
        castTarget = ParseTargetType(row.m_target);
        effectTarget = ParseTargetType(row.m_effectTarget);
        maxEffectTargetNum = row.m_maxTargetNum;
        category = (SkillCategory)row.m_category;
        atkFx = row.m_attackFX;
        sufferFx = row.m_sufferFX;
        bulletFx = row.m_bulletFx;
        tag = row.m_tag;
        fxTriggerCondition = row.m_fxTriggerCondition;
        fxTriggerParam = row.m_fxTriggerParam;
        fxTriggerText = row.m_fxTriggerText ?? "";
        isMoveSkill = row.m_isMoveSkill;
        releaseMode = row.m_releaseMode;
        icon = row.m_skillIcon ?? "";
        priority = row.m_priority;
        shiftDelay = row.m_shiftDelay;
        shiftSpeed = row.m_shiftSpeed;
        aniName = GetSkillAni(pid, 0);
        mulCd = float.TryParse(row.m_mulSkillCD, NumberStyles.Float, CultureInfo.InvariantCulture, out float cd) ? cd : 0;

        walk.Path.Add(pid);
        AddSubSkills(row.m_mulSkillID, walk);
        if (row.m_zedBuffSkillID != 0)
        {
            var zed = Record(row.m_zedBuffSkillID) ?? skill_skills.Empty;
            if (HasTag(zed.m_tag, (int)SkillTag.MulSkill) && zed.m_mulSkillID != null) AddSubSkills(zed.m_mulSkillID, walk);
        }
        walk.Path.Remove(pid);
    }

    private void AddSubSkills(int[]? ids, SubSkillWalk walk)
    {
        if (ids == null) return;
        foreach (int sub in ids)
        {
            if (walk.Path.Contains((uint)sub))
            {
                // One line per top record: a looping row would otherwise log once per record it reaches.
                if (!walk.LoopWarned) Log.Warning($"skill {id}: sub-skill {sub} leads back to a skill above it; the loop is cut there");
                walk.LoopWarned = true;
                continue;
            }
            if (walk.Made >= MaxRecordsPerSkill)
            {
                if (!walk.Warned) Log.Warning($"skill {id}: more than {MaxRecordsPerSkill} sub-skill records; the rest are left out");
                walk.Warned = true;
                return;
            }
            mulSkillList.Add(new ClientSkill(owner, (uint)sub, slotID, walk));
        }
    }

    // Only a name exactly as the enumeration spells it: no numbers, no lists of names, no case folding.
    private static readonly Dictionary<string, TargetType> s_targetTypes = Enum.GetValues<TargetType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    private static TargetType ParseTargetType(string? text) =>
        text != null && s_targetTypes.TryGetValue(text, out var t) ? t : TargetType.None;

    public bool HasTag(SkillTag pTag) => HasTag(tag, (int)pTag);

    public bool HasTagsOr(params SkillTag[] tags) => tags.Any(HasTag);

    public void CastSkill() { }

    /// <summary>A double-bar skill is aimed by direction and distance.</summary>
    public bool NeedDoubleBar() => scope is 4 or 5 or 6 or 13;

    public bool IsMoveSkill() => isMoveSkill == 1;

    public bool IsPressDownRelease() => !NeedDoubleBar() && releaseMode == 0;

    public AttackRegionType GetAttackRegionType() => scope switch
    {
        4 => AttackRegionType.sector,
        5 => AttackRegionType.line,
        6 => AttackRegionType.circle,
        7 => AttackRegionType.star8,
        8 => AttackRegionType.star3,
        11 => AttackRegionType.plunderBoss,
        _ => AttackRegionType.none,
    };

    public float[] GetAttackRegionPara() => scope is >= 4 and <= 8 or 11 ? scopeParams ?? defaultAttackRegionPara : defaultAttackRegionPara;

    public void ResetChargeTime() => pressStartTime = pressEndTime = NoPress;

    /// <summary>In range in the horizontal plane; a range of 0 or less has no limit.</summary>
    public bool InRange(Vector3 pos1, Vector3 pos2)
    {
        if (distance <= 0) return true;
        float dx = pos1.X - pos2.X, dz = pos1.Z - pos2.Z;
        return MathF.Sqrt(dx * dx + dz * dz) < distance;
    }

    public bool NeedReleaseTarget() =>
        releaseTarget.Length > 0 && !releaseTarget.Contains("None", StringComparison.Ordinal) && !releaseTarget.Contains("Location", StringComparison.Ordinal);

    public int GetCostMp(float factor) => (int)(costMp * factor);
}
