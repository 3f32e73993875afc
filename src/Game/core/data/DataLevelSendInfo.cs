using Game.Util;

namespace Game.Core;

/// <summary>A request to switch scenes, handed to the scene manager.</summary>
public sealed class DataLevelSendInfo
{
    public GameSceneType SceneType;
    public uint ToMapID;
    public uint SpaceNo;
    public uint LastSpaceNo;
    public string? SceneMapName;
    public uint LoadingId;
    public bool NeedCreateViewAvatar = true;
    public object? UIArg;
}
