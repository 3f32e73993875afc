using System.Numerics;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>
/// The guild-battle idol transformation: the avatar grows to the battle's idol scale and plays the transformation
/// clip until the server drops the state; leaving shrinks it back.
/// </summary>
public class IdolumTransState : State
{
    public const float scaleTweenTime = 0.5f;

    /// <summary>The scale of a transformed avatar: the battle's setting, 1 when it is unset or zero.</summary>
    public static float TransScale()
    {
        float scale = 0;
        try
        {
            scale = ConfigDataMP.GetguildBattle_set()?.GetfloatVal(guildBattle_set.float_transPlayerScale) ?? 0;
        }
        catch (ConfigTableUnavailableException) { }
        return scale == 0 ? 1 : scale;
    }

    private static string TransAnimation()
    {
        try
        {
            return ConfigDataMP.GetguildBattle_set()?.GetstringVal(guildBattle_set.string_transAnimation) ?? "";
        }
        catch (ConfigTableUnavailableException)
        {
            return "";
        }
    }

    public override void Enter(CharacterAI ai)
    {
        ai.SetCharacterState(CHARACTER_STATE.CS_IDOLUMTRANS);
        animationName = TransAnimation();
        animationNormalizedTime = 0;
        m_timeLength = 0;
        if (m_owner is ViewAvatar avatar)
        {
            float s = TransScale();
            avatar.SetSelfScale(new Vector3(s, s, s), scaleTweenTime);
            if (avatar.isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_GUILD_BATTLE_IDOLUMTRANS, [true]);
        }
        base.Enter(ai);
    }

    public override void Execute(CharacterAI ai)
    {
        if (isActive) base.Execute(ai);
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        if (m_owner is not ViewAvatar avatar) return;
        avatar.SetSelfScale(Vector3.One, scaleTweenTime);
        if (avatar.isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_GUILD_BATTLE_IDOLUMTRANS, [false]);
    }
}
