using Engine;

namespace Game.Entity;

/// <summary>Names a layer and a state for timeline tracks; the client itself reads neither.</summary>
public sealed class AnimatorTimeline : Behaviour
{
    public int animatorLayer;
    public string animatorStateName = "idle01";
}
