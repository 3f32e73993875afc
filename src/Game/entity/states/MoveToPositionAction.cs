using Engine;
using Game.Navigation;

namespace Game.Entity;

/// <summary>The walk along a computed route: the route follower steps the avatar; between legs it may stand in idle.</summary>
public sealed class MoveToPositionAction : BaseMoveAction
{
    public IdlePausState m_idlePauseState;
    public readonly NavigateController m_navigateController = new();

    public MoveToPositionAction(MoveActionSharedData data) : base(data)
    {
        m_navigateController.RegisterSwitchTrigger(OnSwitchTrigger);
        m_navigateController.SetOwner(Owner);
    }

    public override void SetParams(List<object?> param)
    {
        if (param.Count > 1 && param[1] is MoveToPositionData data) m_navigateController.Start(data);
        else Log.Warning($"move actions: a route request without its route data ({param.Count} entries); nothing starts");
        m_idlePauseState = IdlePausState.None;
    }

    public override void Update()
    {
        switch (m_idlePauseState)
        {
            case IdlePausState.Running:
                return;
            case IdlePausState.Begin:
                m_idlePauseState = IdlePausState.Running;
                Owner?.CrossFadeAnimation(AniName.idleNormalHash, 0, (int)AnimationLayer.BaseLayer);
                return;
            default:
                m_navigateController.Update();
                UpdateAnim();
                return;
        }
    }

    public override int NormalAniNameHash => m_idlePauseState != IdlePausState.None ? AniName.idleNormalHash : base.NormalAniNameHash;

    /// <summary>The follower reports a switch between legs: unlinked legs wait in idle for the next request.</summary>
    public void OnSwitchTrigger(bool linked) => m_idlePauseState = linked ? IdlePausState.None : IdlePausState.Begin;

    public override void Exit()
    {
        m_navigateController.Stop();
        base.Exit();
    }
}
