using Engine;

namespace Game.Cameras;

// Stands in for the view-frustum part of the player's camera on the model (a component type only here).
public sealed class RPGViewFrustum : Behaviour
{
}
