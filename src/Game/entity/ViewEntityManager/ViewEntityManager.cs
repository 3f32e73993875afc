using Game.Net;

namespace Game.Entity;

/// <summary>The registry of entity views, which exists only in the game scene: null until then.</summary>
public sealed partial class ViewEntityManager
{
    public static ViewEntityManager? Instance { get; internal set; }

    public ViewAvatar? Player;

    private Avatar? m_playerEntity;

    /// <summary>
    /// The local player's entity: the one set here, else the game-server connection's player entity when it is an
    /// avatar; null when there is no connection or no player.
    /// </summary>
    public Avatar? PlayerEntity
    {
        get => m_playerEntity ?? KBEngineApp.app?.player() as Avatar;
        set => m_playerEntity = value;
    }
}
