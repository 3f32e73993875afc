using Engine;

namespace Game.Entity;

/// <summary>Calls its view back when the target comes near and again when it has gone away.</summary>
public interface IPatrolTrigger
{
    void SetCallback(Action? triggerCallback, Action? resetCallback);

    void SetTarget(SceneObject? target);
}
