namespace Game.Core;

/// <summary>Named values of the relation of an entity to the player.</summary>
public static class EntityRelation
{
    public const int Enemy = 0;
    public const int Neutral = 1;
    public const int Friend = 2;
}
