namespace Game.Login;

/// <summary>What the frame parser is collecting.</summary>
public enum DataState
{
    NEED_SIZE = 1,
    NEED_DATA = 2,
}
