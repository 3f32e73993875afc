namespace Game.Entity;

/// <summary>The move of a view whose position comes from the server: only the animation is kept going.</summary>
public sealed class ServerMoveAction : BaseMoveAction
{
    public ServerMoveAction(MoveActionSharedData data) : base(data) { }

    public override void SetParams(List<object?> param) { }

    public override void Update() => UpdateAnim();
}
