namespace Game.Entity;

/// <summary>Something a patrol NPC does at once when its trigger fires (a chat bubble, an animation).</summary>
public interface IImmediateAction
{
    void SetOwner(ClientPatrolNPC npc);

    void Execute();

    void OnExit();
}
