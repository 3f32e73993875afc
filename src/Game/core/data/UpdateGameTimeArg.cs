namespace Game.Core;

/// <summary>The remaining game time.</summary>
public sealed class UpdateGameTimeArg
{
    public int restTime;
}
