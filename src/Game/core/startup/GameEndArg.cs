namespace Game.Core;

/// <summary>Argument record of a finished match, filled by the sender.</summary>
public sealed class GameEndArg
{
    public bool win;
    public int stars;
}
