using Engine;
using Game.Core;
using Game.Entity;
using Game.Fight;
using Game.Net;
using Game.Util;
using Game.Config;

namespace Game.World;

// Stands in for the scene manager: it keeps the current switch request and its scene type; loading is not done here.
public sealed class GameSceneManager : TMonoSingleton<GameSceneManager>
{
    public const string DefaultRoleScene = "field_playerroles";

    /// <summary>The scene that hosts the login, role-selection and role-creation screens.</summary>
    public string SceneName_PlayerRole = DefaultRoleScene;

    private DataLevelSendInfo? m_curRequest;

    public static GameSceneManager? Singleton() => Instance;

    public GameSceneType GetCurSceneType() => m_curRequest?.SceneType ?? GameSceneType.ST_Not_In_Scene;

    public DataLevelSendInfo? CurrentRequest => m_curRequest;

    public const string BigWorldSceneName = "world8192";

    /// <summary>-1 undetermined, 1 on the air land, 0 elsewhere.</summary>
    public int IsOnAirLand = -1;

    /// <summary>On the air land a class shows when bit 0 is set; elsewhere when bit 1 is clear or bit 2 is set.</summary>
    public static bool IsSceneObjectVisible(SceneVisibleType type)
    {
        int t = (int)type;
        return (Instance?.IsOnAirLand ?? -1) > 0 ? (t & 1) != 0 : (t & 2) == 0 || (t & 4) != 0;
    }

    /// <summary>The current request is for the open world.</summary>
    public bool IsInBigWorld() => string.Equals(m_curRequest?.SceneMapName, BigWorldSceneName, StringComparison.Ordinal);

    public void StartSceneSwitch(DataLevelSendInfo info)
    {
        m_curRequest = info;
        Dbg.DEBUG_MSG("GameSceneManager::StartSceneSwitch: " + info.SceneType + " " + info.SceneMapName);
        if (info.SceneType is GameSceneType.ST_Not_In_Scene or >= GameSceneType.ST_In_Login and <= GameSceneType.ST_In_CreateRole) return;
        // A scene that shows the world keeps one registry of views and one dispatcher; a switch between two such
        // scenes keeps only the player's view.
        var views = ViewEntityManager.Instance ??= new ViewEntityManager();
        views.RemoveAllViewEntities(false);
        BattleManager.Instance ??= new BattleManager();
        if (Game.Ui.UIHudManager.Instance == null) Object.Add<Game.Ui.UIHudManager>();
    }
}
