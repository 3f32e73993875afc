using Game.Util;

namespace Game.Core;

/// <summary>The run-time switches of <see cref="GameConfigBase"/> as a plain singleton.</summary>
public sealed class GameConfig : GameConfigBase
{
    public static GameConfig Instance => TSingleton<GameConfig>.Instance;
}
