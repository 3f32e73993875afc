namespace Game.World;

/// <summary>The state of one level, shared by the block and the level's request so both see each other's changes.</summary>
public sealed class LoadState
{
    public LoadStateEnum value = LoadStateEnum.None;
}
