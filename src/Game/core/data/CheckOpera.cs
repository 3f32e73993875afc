namespace Game.Core;

/// <summary>Named values of how required task states combine.</summary>
public static class CheckOpera
{
    public const int AND = 0;
    public const int OR = 1;
    public const int OR_NOT = -1;
    public const int AND_NOT = -2;
}
