namespace Game.Core;

/// <summary>Named values of the bind state of an item.</summary>
public static class ItemBindType
{
    public const uint Bind = 0;
    public const uint Normal = 1;
}
