namespace Game.Core;

/// <summary>Named values of the relive choice sent by the player's view.</summary>
public static class ReliveType
{
    public const int NoRelive = 0;
    public const int LocalRelive = 1;
    public const int NearbyRelive = 2;
    public const int OriginRelive = 3;
}
