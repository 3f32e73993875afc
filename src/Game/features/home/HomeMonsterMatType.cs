namespace Game.Features;

/// <summary>The looks a home-defence monster takes: turned to stone, faded in its attribute's colour, or a soul.</summary>
public static class HomeMonsterMatType
{
    public static readonly int STONE = 1, FADE = 2, SOUL = 3;
}
