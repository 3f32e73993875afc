/*
 * Turns link events into routines, UI events and scene switches. A lost link, or focus regained
 * while the link is down, enters StartReconnect, which starts one relogin and a countdown to a
 * dialog. The success event, the failure event or the player's answer then settles that attempt. A
 * return that changes scene first clears UI, data and view entities, then goes through
 * SwitchScene. The flags for the waiting dialog and the other login, together with
 * IsUserBackToLogin, decide whether a new attempt may start.
 */
using System.Collections;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Navigation;
using Game.Render;
using Game.Util;
using Game.World;
using Ravel;

namespace Game.Net;

/// <summary>
/// The game's reaction to the game-server link: the reconnect flow (mask, one relogin, a dialog after the
/// time-out), the returns to login and to role selection, and the scripts' requests about them. It keeps no
/// network state: the link and the relogin belong to the connection object.
/// </summary>
public sealed class NetworkManager : TMonoSingleton<NetworkManager>
{
    /// <summary>
    /// Goes out as the argument of the destroy-all-UI event in both returns, just before the scene
    /// switch.
    /// </summary>
    public const string SparedPanel = "UILoadingPanel";

    public bool m_initiativeOffline;
    /// <summary>
    /// Seconds, read when an attempt starts, so a change applies from the next attempt on. With 10,
    /// the dialog comes 10 s after the latest StartReconnect, since each new attempt restarts the
    /// countdown.
    /// </summary>
    public float m_reconnectTimeOut = 10;
    private Routine? m_timeOutCor;
    private Routine? m_reconnectCor;
    private bool m_isTimeOut;
    /// <summary>
    /// Set when another client logs in or the account is kicked, and blocks reconnecting. A
    /// successful connect or a completed ReturnLogin clears it.
    /// </summary>
    private bool m_isAnotherLogin;

    /// <summary>
    /// This class only reads it: while true, StartReconnect does nothing.
    /// </summary>
    public bool IsUserBackToLogin { get; set; }

    /// <summary>The reconnect dialog is up and waits for the player.</summary>
    public bool IsTimeOut => m_isTimeOut;

    public bool IsAnotherLogin => m_isAnotherLogin;

    /// <summary>
    /// Held apart from the table because it is registered only while a return to role selection
    /// waits for the avatar list.
    /// </summary>
    private readonly EventDelegate m_onReqAvatarList;
    /// <summary>
    /// OnEnabled and OnDisabled walk this same table, so an event added here is both registered and
    /// removed.
    /// </summary>
    private readonly (EventDef id, EventDelegate listener)[] m_listeners;

    public NetworkManager()
    {
        m_onReqAvatarList = OnReqAvatarList;
        m_listeners =
        [
            (EventDef.EVENT_NET_LOST_CONNECTION, OnLostConnection),
            (EventDef.EVENT_NET_CONNECTED_SUCCESS, OnConnectSuccess),
            (EventDef.EVENT_NET_RECONNECTED_SUCCESS, OnReConnectSuccess),
            (EventDef.EVENT_NET_RECONNECTED_FAILED, OnReConnectFail),
            (EventDef.EVENT_KBE_ON_BACK_LOGIN, OnBackLogin),
            (EventDef.EVENT_KBE_ON_BACK_CHARACTER_SELECT, OnBackCharacterSelect),
            (EventDef.EVENT_KBE_ON_ANOTHER_CLIENT_LOGIN, OnAnotherClientLogin),
            (EventDef.EVENT_KBE_ACCOUNT_BEKICKED, OnBeKikcked),
        ];
    }

    protected override void OnEnabled()
    {
        foreach (var (id, listener) in m_listeners) EventMgr.Instance.RegistListener(id, listener);
    }

    protected override void OnDisabled()
    {
        foreach (var (id, listener) in m_listeners) EventMgr.Instance.UnRegistListener(id, listener);
        // The wait for the avatar list may still be open at this point, and the table does not
        // cover its listener.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_KBE_ONREQAVATARLIST, m_onReqAvatarList);
    }

    /// <summary>
    /// Covers a link found down on return to the app. It acts only when an interface exists, is not
    /// valid and a current server is named; without a server there is nothing to log in to again.
    /// </summary>
    protected override void OnAppFocus(bool focused)
    {
        if (!focused || !ActiveAndEnabled) return;
        var app = KBEngineApp.app;
        var link = app?.networkInterface();
        if (link == null || link.valid() || string.IsNullOrEmpty(app!.currserver)) return;
        StartReconnect();
    }

    /// <summary>
    /// Without a scene manager the result is ST_Not_In_Scene, which does not stop StartReconnect
    /// but makes CancelReconnect stay where it is.
    /// </summary>
    private static GameSceneType CurSceneType() => GameSceneManager.Singleton()?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene;

    /// <summary>A message id of the login settings sheet; 0 when the key or the whole sheet is missing.</summary>
    private static uint MsgId(string key) => ConfigDataMP.Getlogin_set()?.GetuintVal(key) ?? 0;

    private static void Send(EventDef id, object[] args) => EventMgr.Instance.SendEvent(id, args);

    private void OnLostConnection(object[] args) => StartReconnect();

    private void StartReconnect()
    {
        if (CurSceneType() == GameSceneType.ST_In_Login || m_isAnotherLogin || m_isTimeOut || IsUserBackToLogin) return;
        // Ends the previous relogin and countdown, so two losses in a row leave one of each
        // running.
        StopAllRoutines();
        Send(EventDef.EVENT_UI_SHOW_MASK2, [true]);
        m_reconnectCor = StartRoutine(ReconnectCor());
        m_timeOutCor = StartRoutine(ReconnectConfirmCor(m_reconnectTimeOut));
    }

    /// <summary>
    /// Yields once before the relogin, so the call is made when the routine resumes. The outcome
    /// comes back as a reconnect event, not through this routine.
    /// </summary>
    private IEnumerator ReconnectCor()
    {
        yield return null;
        KBEngineApp.app?.reloginBaseapp();
    }

    /// <summary>
    /// Reaching the end of the wait does not cancel the relogin: a success event arriving later
    /// still closes the dialog through StopReconnect. The flag set last keeps further losses from
    /// starting an attempt behind the dialog.
    /// </summary>
    private IEnumerator ReconnectConfirmCor(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Send(EventDef.EVENT_UI_SHOW_MASK2, [false]);
        Send(EventDef.EVENT_UI_MSG_SHOW_MSG, [(VoidDelegate)ConfirmReconnect, (VoidDelegate)CancelReconnect, MsgId(login_set.uint_SEVER_CAN_NOT_CONNECT)]);
        m_isTimeOut = true;
    }

    public void ConfirmReconnect()
    {
        // Must be cleared first, because StartReconnect returns at once while it is set.
        m_isTimeOut = false;
        StartReconnect();
    }

    public void CancelReconnect()
    {
        // The dialog is gone either way; a flag left set here would ignore every later loss of the link.
        m_isTimeOut = false;
        var scene = CurSceneType();
        // Outside any scene, or on the login, role-selection and role-creation screens, the player
        // stays put; from any other scene cancelling leads to login.
        if (scene is GameSceneType.ST_Not_In_Scene or GameSceneType.ST_In_Login or GameSceneType.ST_In_SelectRole or GameSceneType.ST_In_CreateRole) return;
        ReturnLogin(false);
    }

    private void OnConnectSuccess(object[] args) => m_isAnotherLogin = false;

    private void OnReConnectSuccess(object[] args)
    {
        m_initiativeOffline = false;
        StopReconnect();
        Send(EventDef.EVENT_UI_REFRESH_MAINCITY, EventMgr.EmptyArgs);
    }

    private void OnReConnectFail(object[] args)
    {
        Send(EventDef.EVENT_UI_MSG_SHOW_MSG, [MsgId(login_set.uint_login_failed_msgID)]);
        StopReconnect();
        ReturnLogin(false);
    }

    private void StopReconnect()
    {
        StopAllRoutines();
        m_reconnectCor = m_timeOutCor = null;
        m_isTimeOut = false;
        Send(EventDef.EVENT_UI_SHOW_MASK2, [false]);
        Send(EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW, [false]);
    }

    /// <summary>
    /// Only a first argument that is the boolean true forces the login scene; null, empty or other
    /// arguments count as false.
    /// </summary>
    private void OnBackLogin(object[] args) => ReturnLogin(args is { Length: > 0 } && args[0] is true);

    /// <summary>
    /// Only arms the wait; the scene changes when the avatar list arrives in OnReqAvatarList.
    /// </summary>
    private void OnBackCharacterSelect(object[] args) => EventMgr.Instance.RegistListener(EventDef.EVENT_KBE_ONREQAVATARLIST, m_onReqAvatarList);

    private void OnReqAvatarList(object[] args)
    {
        // Removed before the switch, so a later avatar list does not trigger another return.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_KBE_ONREQAVATARLIST, m_onReqAvatarList);
        // Anything but a Lua table as first argument becomes null, and role selection is then
        // opened without a list.
        ReturnSelectRole(args is { Length: > 0 } && args[0] is LuaTable list ? list : null);
    }

    private void OnAnotherClientLogin(object[] args)
    {
        // Only the confirm callback is given, so the dialog offers the way to login and no cancel
        // action.
        Send(EventDef.EVENT_UI_MSG_SHOW_MSG, [(VoidDelegate)(() => ReturnLogin(false)), null!, MsgId(login_set.uint_login_dinghao_msgID)]);
        m_isAnotherLogin = true;
    }

    private void OnBeKikcked(object[] args) => m_isAnotherLogin = true;

    public void ReturnLogin(bool forceReturnLoginScene)
    {
        // Also stops the countdown, which could otherwise raise the reconnect dialog after the
        // player has left.
        StopAllRoutines();
        Send(EventDef.EVENT_UI_SHOW_MASK2, [false]);
        var scenes = GameSceneManager.Singleton();
        // When the role scene is already active and the return is not forced, only an event is
        // sent: UI, data and entities stay. OnBackLogin with true skips this branch and does the
        // full teardown.
        if (!forceReturnLoginScene && scenes != null && SceneSystem.Active.Name == scenes.SceneName_PlayerRole)
        {
            Send(EventDef.EVENT_NET_ON_RECONNECTFAIL_INPLAERROLE, EventMgr.EmptyArgs);
            return;
        }
        Send(EventDef.EVENT_UI_DESTROY_ALL_UI, [SparedPanel]);
        Send(EventDef.EVENT_UI_DESTROY_ALL_HUD, null!);
        DataTopManager.Instance?.ResetAllDataManager();
        ViewEntityManager.Instance?.RemoveAllViewEntities(true);
        DoraZaduBuildingManager.Instance.ResetData();
        SwitchScene(scenes, GameSceneType.ST_In_Login, null);
        m_isTimeOut = false;
        m_isAnotherLogin = false;
    }

    /// <summary>
    /// Follows the same order as ReturnLogin, with the avatar list handed on as the UI argument of
    /// the new scene.
    /// </summary>
    public void ReturnSelectRole(LuaTable? avatarList)
    {
        StopAllRoutines();
        m_initiativeOffline = false;
        Send(EventDef.EVENT_UI_SHOW_MASK2, [false]);
        Send(EventDef.EVENT_UI_DESTROY_ALL_UI, [SparedPanel]);
        Send(EventDef.EVENT_UI_DESTROY_ALL_HUD, null!);
        DataTopManager.Instance?.ResetAllDataManager();
        ViewEntityManager.Instance?.RemoveAllViewEntities(true);
        LimitLoadManager.Instance?.ResetData();
        SwitchScene(GameSceneManager.Singleton(), GameSceneType.ST_In_SelectRole, avatarList);
        PathFindCommand.ClearCache();
    }

    private static void SwitchScene(GameSceneManager? scenes, GameSceneType type, object? uiArg)
    {
        if (scenes == null)
        {
            Dbg.ERROR_MSG("NetworkManager: no scene manager to switch to " + type);
            return;
        }
        // The scene has to be known before the switch starts. Login and role selection both load
        // this one scene and differ only in SceneType and UIArg.
        EnsureRoleScene(scenes.SceneName_PlayerRole);
        scenes.StopAllRoutines();
        scenes.StartSceneSwitch(new DataLevelSendInfo
        {
            SceneType = type, ToMapID = 0, SpaceNo = 0, NeedCreateViewAvatar = false, SceneMapName = scenes.SceneName_PlayerRole, UIArg = uiArg,
        });
    }

    /// <summary>
    /// The login, role-selection and role-creation screens stand in the role scene. When the content brings no scene
    /// of that name an empty one stands in, so that a return still reaches its screen instead of being refused and
    /// leaving the player without any panel.
    /// </summary>
    internal static void EnsureRoleScene(string name)
    {
        if (string.IsNullOrEmpty(name) || SceneSystem.IsRegistered(name)) return;
        var file = name + SceneFile.Extension;
        if (AssetPath.IsValid(file) && EngineContext.Current.Content.FindByFileName(file).Count > 0) return;
        Dbg.WARNING_MSG("NetworkManager: the content has no role scene \"" + name + "\"; the login screens stand in an empty scene");
        SceneSystem.Register(name, static _ => { });
    }

    public void Reset() => m_initiativeOffline = false;

    /// <summary>
    /// The outer query is lazy, so interfaces after the first match are not asked for their
    /// properties.
    /// </summary>
    public string GetIP() => PickIPv4(NetworkInterface.GetAllNetworkInterfaces()
        .Select(n => (n.Supports(NetworkInterfaceComponent.IPv4), n.GetIPProperties().UnicastAddresses.Select(u => u.Address))));

    /// <summary>The first IPv4 unicast address of the interfaces that support IPv4, in their order; the loopback text when none.</summary>
    internal static string PickIPv4(IEnumerable<(bool supportsIPv4, IEnumerable<IPAddress> unicast)> interfaces)
    {
        foreach (var (supportsIPv4, unicast) in interfaces)
        {
            if (!supportsIPv4) continue;
            // An interface that supports IPv4 but holds only IPv6 addresses gives null here, and
            // the search moves to the next one.
            var v4 = unicast.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (v4 != null) return v4.ToString();
        }
        return IPAddress.Loopback.ToString();
    }
}
