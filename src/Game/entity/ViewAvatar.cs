namespace Game.Entity;

// Stands in for the player's view; start-up only stops its automatic navigation when the application pauses.
public class ViewAvatar
{
    public virtual void StopNaviAgentMove(bool interrupt) { }
}
