namespace Game.Cameras;

// Stands in for the cameras' animation-state shake behaviour: its list of shake data entries.
public class AnimatorStateBehaviourOfShakeCamera
{
    public List<ShakeDataStruct> shakeDatalist = new();
}
