using Engine;

namespace Game.Cameras;

// Stands in for the player's third-person orbit camera on the model (a component type only here).
public sealed class RPGCamera : Behaviour
{
}
