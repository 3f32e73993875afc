namespace Game.Entity;

/// <summary>The move state of a mounted avatar; without a mount model its run is the idle clip.</summary>
public class PlayerRideMoveState : PlayerMoveState, IRideState
{
    public PlayerRideMoveState(MoveActionController controller) : base(controller) { }

    public override int AnimNormalHash => AniName.idleNormalHash;
    public override int AnimFightHash => AniName.idleNormalHash;
}
