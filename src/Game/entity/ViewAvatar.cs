namespace Game.Entity;

// Stands in for the player's view: automatic navigation stop, the riding and flying states and the follow-ride flag.
public class ViewAvatar : ViewEntity
{
    public bool IsRiding;
    public bool IsFlying;
    public byte LastFollowRideFlag;

    public virtual void StopNaviAgentMove(bool interrupt) { }

    public virtual void SetFollowRideFlag(byte ride) => LastFollowRideFlag = ride;
}
