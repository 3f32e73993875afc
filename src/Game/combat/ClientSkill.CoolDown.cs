using Game.Entity;
using Game.Net;

namespace Game.Combat;

// Cool-downs: the live end time and length come from the player's skill maps, the global cool-down from the row.
public sealed partial class ClientSkill
{
    private const float NoStart = -100000f;

    /// <summary>The clocks cool-downs are measured on; tests give their own.</summary>
    public static ISkillClock Clock { get; set; } = GameSkillClock.Instance;

    /// <summary>
    /// The live value of a skill in the local player's skill maps ("allSkills", then "allTransSkills"), or null when
    /// neither holds it. The player's script side installs the lookup when its maps exist.
    /// </summary>
    public static Func<uint, CLIENT_SKILL_VAL?> LiveValues { get; set; } = static _ => null;

    /// <summary>The cool-down multiplier of a skill's owner (its <c>m_mulcd</c>).</summary>
    public static Func<ViewEntity, float> OwnerCoolDownMultiplier { get; set; } = static _ => 0f;

    // The owner gone, or the skill in neither map: no live cool-down.
    private (double tNextCast, float skillCd) Live() =>
        owner is { IsDestroyed: false } && LiveValues(id) is { } v ? (v.tNextCast, v.skillCd) : (0, 0);

    public float GetGCD() => gcd * (1 + (owner is { IsDestroyed: false } o ? OwnerCoolDownMultiplier(o) : 0));

    public float GetCD()
    {
        float live = Live().skillCd, global = GetGCD();
        return live > global ? live : global;
    }

    public bool IsSkillInCD() => Clock.ServerMs < (long)(Live().tNextCast * 1000);

    /// <summary>The local start of the running cool-down, derived from the server's end time and never more than one cool-down before now.</summary>
    public float GetStartTime()
    {
        float remaining = (float)(Live().tNextCast - Clock.ServerMs / 1000);
        if (remaining <= 0) return NoStart;
        float cd = GetCD();
        return Clock.LocalSeconds + MathF.Min(cd, remaining) - cd;
    }

    public float GetSkillCDRatio()
    {
        float cd = GetCD();
        if (cd <= 0) return 1;
        float elapsed = Clock.LocalSeconds - GetStartTime();
        return elapsed > 0 && elapsed < cd ? 1 - elapsed / cd : 0;
    }

    public float GetLeftSkillCD()
    {
        float cd = GetCD();
        float elapsed = Clock.LocalSeconds - GetStartTime();
        return elapsed > 0 && cd > 0 && elapsed < cd ? cd - elapsed : 0;
    }
}
