using Engine;

namespace Game.Features;

/// <summary>Marks a water surface that fish live in; placed in scenes.</summary>
public sealed class FishTrigger : Behaviour
{
}

/// <summary>Marks a fishing area of a scene with its point; placed in scenes.</summary>
public sealed class FishingArea : Behaviour
{
    public SceneObject? Point;
}
