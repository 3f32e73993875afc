namespace Game.Config;

/// <summary>How far the streamed object of a <see cref="CommonResItem"/> has loaded.</summary>
public enum LoadState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
}
