namespace Game.World;

/// <summary>Where one detail level of one block stands.</summary>
public enum LoadStateEnum
{
    None = 0,
    QueueForLoading = 1,
    Loading = 2,
    Loaded = 3,
    DestroyWhenLoaded = 4,
}
