namespace Game.Core;

/// <summary>Named values of the born state of a monster view.</summary>
public static class BornStateEnum
{
    public const uint none = 0;
    public const uint invisible = 1;
    public const uint appear = 2;
    public const uint move = 3;
    public const uint afterdialog = 4;
    public const uint normal = 5;
    public const uint stone = 6;
    public const uint fade = 7;
    public const uint soul = 8;
}
