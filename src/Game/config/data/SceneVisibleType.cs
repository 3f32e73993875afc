namespace Game.Config;

/// <summary>The scene-visibility type that decides whether a group of streamed objects shows.</summary>
public enum SceneVisibleType
{
    Normal = 0,
    UpShowDownShow = 1,
    UpHideDownHide = 2,
    UpShowDownHide = 3,
    UpHideDownShow = 4,
}
