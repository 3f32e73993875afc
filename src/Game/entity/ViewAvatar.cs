namespace Game.Entity;

// Stands in for the player's view: automatic navigation stop and the follow-ride flag; riding and flying are view states.
public partial class ViewAvatar : ViewEntity
{
    public byte LastFollowRideFlag;

    public virtual void StopNaviAgentMove(bool interrupt) { }

    public virtual void SetFollowRideFlag(byte ride) => LastFollowRideFlag = ride;
}
