namespace Game.Entity;

/// <summary>The races a view answers with; skill target rules list them.</summary>
public static class RaceType
{
    public const int All = 0;
    public const int Avatar = 1;
    public const int MonsterExGBBoss = 2;
    public const int GBBoss = 3;
    public const int Pet = 4;
    public const int Robot = 5;
}
