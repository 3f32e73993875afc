using Engine;
using Game.Core;

namespace Game.Entity;

/// <summary>A dead character: "die01" from its start, or at its end pose for a view created dead.</summary>
public class DieState : State
{
    private const float HudHideDelay = 0.3f;

    public readonly List<Transform> m_effectList = new();

    /// <summary>The owner as a monster view, or else as a plunder-pet view, for its dissolve while dead.</summary>
    public ViewMonster? bossEntity;
    public ViewPlunderPet? plunderBossEntity;

    public override void Enter(CharacterAI ai)
    {
        var owner = m_owner!;
        owner.m_lerping = false;
        owner.PutOnGround();
        ai.SetCharacterState(CHARACTER_STATE.CS_DIE);
        m_timeLength = float.MaxValue;
        animationName = AniName.die;
        animationNormalizedTime = ai.GetPreviousState() == null ? 1 : 0;
        if (owner.isPlayer)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ONGETRELIVETIME, EventMgr.EmptyArgs);
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_QUICK_WEAR, EventMgr.EmptyArgs);
        }
        else
        {
            owner.OnEntityDie();
        }
        if (owner.classType is ClassType.Monster or ClassType.MonsterGrp or ClassType.Summon or ClassType.Whale or ClassType.PlunderPet)
        {
            if (owner.m_hudBarObj is { } hud) owner.CallLater(() => { if (EngineObject.IsAlive(hud)) hud.Activate(false); }, HudHideDelay);
            if (owner.Object.Get<Collider>() is { } collider) collider.Enabled = false;
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, [owner]);
        }
        foreach (var fx in m_effectList)
            if (EngineObject.IsAlive(fx)) ObjectPoolManager.Instance.Despawn(fx, owner.m_poolType);
        m_effectList.Clear();
        owner.SetLayerWeight(AnimationLayer.MoveLayer, 0);
        owner.CrossFadeAnimation(AniName.idleFightHash, 0, (int)AnimationLayer.MoveLayer);
        owner.SetLayerWeight(AnimationLayer.Actionlayer, 0);
        bossEntity = null;
        plunderBossEntity = null;
        if (owner is ViewPlunderPet pet) plunderBossEntity = pet;
        else if (owner is ViewMonster monster) bossEntity = monster;
        base.Enter(ai);
    }

    /// <summary>Remembers a link effect that starts at this entity; an entity already dead drops it at once.</summary>
    public void AddEffect(Transform? effect)
    {
        if (effect == null) return;
        if (isActive) ObjectPoolManager.Instance.Despawn(effect, m_owner?.m_poolType ?? ObjectPoolManager.PoolType.NoPool);
        else m_effectList.Add(effect);
    }

    /// <summary>Each step while dead: a dying boss (or plunder pet) goes on dissolving by the server clock.</summary>
    public override void Execute(CharacterAI ai)
    {
        base.Execute(ai);
        if (!isActive) return;
        if (bossEntity != null) bossEntity.PlayDeadDisappearEffect();
        else plunderBossEntity?.PlayDeadDisappearEffect();
    }

    public override void Exit(CharacterAI ai)
    {
        base.Exit(ai);
        if (m_owner is { } owner)
        {
            if (owner.classType == ClassType.Monster && owner.Object.Get<Collider>() is { } collider) collider.Enabled = true;
            owner.PutOnGround();
        }
    }
}
