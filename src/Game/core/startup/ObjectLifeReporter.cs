namespace Game.Core;

/// <summary>Reports the destruction of its scene object on the bus, with the object's name.</summary>
public sealed class ObjectLifeReporter : EventBehaviour
{
    protected override void OnDestroyed() => SendEvent(EventDef.EVENT_GAME_OBJECT_LIFE_ONDESTROY, [Object.Name]);
}
