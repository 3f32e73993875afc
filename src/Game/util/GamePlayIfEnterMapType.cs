namespace Game.Util;

/// <summary>The permission of a gameplay action in a space.</summary>
public enum GamePlayIfEnterMapType
{
    No = 0,
    Yes = 1,
    Query = 2,
    Length = 3,
}
