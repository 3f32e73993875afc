using Game.Config;
using Game.Entity;

namespace Game.Combat;

// Whether a skill of a target class may touch a target: the target-type row lists the accepted race, state and
// camp codes, 0 accepting any.
public sealed partial class ClientSkill
{
    /// <summary>The accepted codes of a target class (race, state, camp arrays), or null without a row.</summary>
    public static Func<string, List<float[]>?> TargetTypeRows { get; set; } = DefaultTargetTypeRow;

    /// <summary>A target's race and state codes and the caster's camp code towards it in the current scene.</summary>
    public static Func<ViewEntity, ViewEntity, (int race, int state, int camp)> TargetCodes { get; set; } = DefaultCodes;

    private static List<float[]>? DefaultTargetTypeRow(string name)
    {
        try
        {
            var (row, found) = ConfigDataMP.GetfightProp_fightTargetType(name);
            return found ? row.m_value : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    // The target's race and life, and the caster's camp towards it in the current scene.
    private static (int, int, int) DefaultCodes(ViewEntity caster, ViewEntity target)
    {
        int race = caster.GetRaceAndStateAndCampType(target, out int state, out int camp);
        return (race, state, camp);
    }

    public static bool CanSkillAffectTarget(TargetStage stage, TargetType curTargetType, ViewEntity? caster, ViewEntity? target)
    {
        if (curTargetType == TargetType.None) return stage == TargetStage.Release || target is null;
        var codes = TargetTypeRows(curTargetType.ToString());
        if (codes is not { Count: >= 3 } || target is null || caster is null) return false;
        var (race, state, camp) = TargetCodes(caster, target);
        return Accepts(codes[0], race) && Accepts(codes[1], state) && Accepts(codes[2], camp);
    }

    private static bool Accepts(float[]? codes, int code) => codes != null && (Array.IndexOf(codes, 0f) >= 0 || Array.IndexOf(codes, (float)code) >= 0);
}
