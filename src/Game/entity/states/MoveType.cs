namespace Game.Entity;

/// <summary>The way a move request moves an avatar; the first entry of its parameter list.</summary>
public enum MoveType
{
    MT_Null = 0,
    MT_MoveToPos = 1,
    MT_MoveToTarget = 2,
    MT_MoveToDir = 3,
    MT_Anim = 4,
}
