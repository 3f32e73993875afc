namespace Game.Entity;

/// <summary>A patrol NPC's movement: stepped by its view each frame, frozen while the player is near or has it selected.</summary>
public interface IPatrolAction
{
    void Execute();

    void Pause();

    void Resume();
}
