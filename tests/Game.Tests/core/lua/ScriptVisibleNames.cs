/*
 * Supplies two xUnit theory tables that pair a name as a script writes it after `CS.` with what
 * the host has behind it: a `Type` in the first table, a constant's value in the second.
 * `ScriptVisibleNamesTests` forwards both as member data and turns each row into a small Lua
 * chunk, so adding a row adds a test case. The values on the right are read once, when this class
 * initialises, not when a row runs. The constants are typed `object`, so numbers, strings and
 * enumeration values share one table, and the test evens out numeric widths before comparing.
 */
using System.Numerics;
using Game.Config;
using Game.Core;
using Game.Util;
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>
/// Every name the scripts reach a host class by, with the class it must import, and the constants the scripts
/// read with the value the host holds. A class dropped from the exposure list fails its row.
/// </summary>
public static class ScriptVisibleNames
{
    /// <summary>
    /// The two columns are checked at different times: the compiler resolves the `typeof`, but the
    /// string is resolved only when Lua looks it up. After renaming or moving a host class, the
    /// left column must still hold the path the scripts use, which often differs from the host
    /// namespace: "KBEngine.Entity" stands for `Game.Net.Entity`. Nested types are joined with a
    /// dot, as Lua indexes them, not with the plus sign of reflection names. `Game.Core.Config` is
    /// written in full because inside this namespace a bare `Config` binds to the namespace
    /// `Game.Config` first.
    /// </summary>
    public static readonly TheoryData<string, Type> Types = new()
    {
        // ---- Application core and Lua bridge ----
        { "EventMgr", typeof(EventMgr) },
        { "EventDef", typeof(EventDef) },
        { "EventDelegate", typeof(EventDelegate) },
        { "LuaSendEventDelegate", typeof(LuaSendEventDelegate) },
        { "EventBehaviour", typeof(EventBehaviour) },
        { "Ravel.LuaEnv", typeof(LuaEnv) },
        { "Ravel.LuaTable", typeof(LuaTable) },
        { "Ravel.LuaFunction", typeof(LuaFunction) },
        { "Ravel.LuaMemStream", typeof(LuaMemStream) },
        { "Ravel.VoidDelegate", typeof(VoidDelegate) },
        { "MainStart", typeof(MainStart) },
        { "LoadingConfigManager", typeof(LoadingConfigManager) },
        { "LoadingConfig", typeof(LoadingConfig) },
        { "Config", typeof(Game.Core.Config) },
        { "CommonEnum", typeof(CommonEnum) },
        { "CommonEnum.ChannelName", typeof(CommonEnum.ChannelName) },
        { "CommonEnum.Sex", typeof(CommonEnum.Sex) },
        { "CommonEnum.MarriageState", typeof(CommonEnum.MarriageState) },
        { "CommonEnum.MarriageWeddingState", typeof(CommonEnum.MarriageWeddingState) },
        { "GameConfigBase", typeof(GameConfigBase) },
        { "GameConfig", typeof(GameConfig) },
        { "ApplicationManager", typeof(ApplicationManager) },
        { "ProfilerSampleTools", typeof(ProfilerSampleTools) },
        { "ProcessBarArg", typeof(ProcessBarArg) },
        { "ShowLoginPanelArg", typeof(ShowLoginPanelArg) },
        { "GameEndArg", typeof(GameEndArg) },
        { "RavelManager", typeof(RavelManager) },
        { "LuaBehaviour", typeof(LuaBehaviour) },
        { "TimerManager", typeof(TimerManager) },
        { "TimerItem", typeof(TimerItem) },
        { "UpdateManager", typeof(UpdateManager) },
        { "FrameSeparator", typeof(FrameSeparator) },
        { "GODestroyQueue", typeof(GODestroyQueue) },
        { "GlobalRoutineHost", typeof(GlobalRoutineHost) },
        { "ObjectPoolManager", typeof(ObjectPoolManager) },
        { "ObjectPoolManager.PoolType", typeof(ObjectPoolManager.PoolType) },
        { "DataManagerBase", typeof(DataManagerBase) },
        { "DataUserInfoManager", typeof(DataUserInfoManager) },
        { "GlobalConst", typeof(GlobalConst) },
        { "GlobalConst.FXType", typeof(GlobalConst.FXType) },
        { "GlobalConst.MessageType", typeof(GlobalConst.MessageType) },
        { "GlobalConst.RaidAuthEnum", typeof(GlobalConst.RaidAuthEnum) },
        { "GlobalConst.OCDataType", typeof(GlobalConst.OCDataType) },
        { "GlobalConst.EscortCnpcStateBitMeaningEnum", typeof(GlobalConst.EscortCnpcStateBitMeaningEnum) },
        { "GlobalConst.EscortPlayerStateMeaningEnum", typeof(GlobalConst.EscortPlayerStateMeaningEnum) },
        { "GlobalIDConst", typeof(GlobalIDConst) },
        { "GMConst", typeof(GMConst) },
        { "PlayerPrefsKeyName", typeof(PlayerPrefsKeyName) },
        { "DataLevelSendInfo", typeof(DataLevelSendInfo) },
        { "HpChangedArgs", typeof(HpChangedArgs) },
        { "HpAlertArgs", typeof(HpAlertArgs) },
        { "AlertDamageArg", typeof(AlertDamageArg) },
        { "ShowDialogInfo", typeof(ShowDialogInfo) },
        { "ShowChargeBarArg", typeof(ShowChargeBarArg) },
        { "PressSkillBtnArgs", typeof(PressSkillBtnArgs) },
        { "UpdateGameTimeArg", typeof(UpdateGameTimeArg) },
        { "ExchangeTarget", typeof(ExchangeTarget) },
        { "RaidDataInfo", typeof(RaidDataInfo) },
        { "Counter", typeof(Counter) },
        { "CommonGcData", typeof(CommonGcData) },
        { "ItemBindType", typeof(ItemBindType) },
        { "ReliveType", typeof(ReliveType) },
        { "BornStateEnum", typeof(BornStateEnum) },
        { "CheckOpera", typeof(CheckOpera) },
        { "EntityRelation", typeof(EntityRelation) },
        { "DebugZeph", typeof(DebugZeph) },

        // ---- Utilities ----
        { "MyUtils", typeof(MyUtils) },
        { "GameSceneType", typeof(GameSceneType) },
        { "GameSceneDetailType", typeof(GameSceneDetailType) },
        { "GamePlayActionEnum", typeof(GamePlayActionEnum) },
        { "GamePlayIfEnterMapType", typeof(GamePlayIfEnterMapType) },
        { "LayerName", typeof(LayerName) },

        // ---- Config data access and readers ----
        { "ConfigDataMP", typeof(ConfigDataMP) },
        { "ConfigData", typeof(ConfigData) },
        { "gamePlay_gamePlay", typeof(gamePlay_gamePlay) },

        // ---- Game-server connection ----
        { "KBEngine.KBEngineApp", typeof(Game.Net.KBEngineApp) },
        { "KBEngine.KBEngineApp.CLIENT_TYPE", typeof(Game.Net.KBEngineApp.CLIENT_TYPE) },
        { "KBEngine.KBEngineApp.NETWORK_ENCRYPT_TYPE", typeof(Game.Net.KBEngineApp.NETWORK_ENCRYPT_TYPE) },
        { "KBEngine.KBEngineArgs", typeof(Game.Net.KBEngineArgs) },
        { "KBEngine.KBEngineAppThread", typeof(Game.Net.KBEngineAppThread) },
        { "KBEngine.Event", typeof(Game.Net.Event) },
        { "KBEngine.Dbg", typeof(Game.Net.Dbg) },
        { "KBEngine.DEBUGLEVEL", typeof(Game.Net.DEBUGLEVEL) },
        { "KBEngine.Messages", typeof(Game.Net.Messages) },
        { "KBEngine.Message", typeof(Game.Net.Message) },
        { "KBEngine.Message_Client_onReloginBaseappFailed", typeof(Game.Net.Message_Client_onReloginBaseappFailed) },
        { "KBEngine.MemoryStream", typeof(Game.Net.MemoryStream) },
        { "KBEngine.Bundle", typeof(Game.Net.Bundle) },
        { "KBEngine.KBEngineTime", typeof(Game.Net.KBEngineTime) },
        { "KBEngine.ServerErrorDescrs", typeof(Game.Net.ServerErrorDescrs) },
        { "KBEngine.ServerErr", typeof(Game.Net.ServerErr) },
        { "KBEngine.IPAddressManager", typeof(Game.Net.IPAddressManager) },

        // ---- Game-server entities ----
        { "KBEngine.Entity", typeof(Game.Net.Entity) },
        { "KBEngine.EntityCommon", typeof(Game.Net.EntityCommon) },
        { "KBEngine.Avatar", typeof(Game.Net.Avatar) },
        { "KBEngine.AvatarMirror", typeof(Game.Net.AvatarMirror) },
        { "KBEngine.Npc", typeof(Game.Net.Npc) },
        { "KBEngine.Teleporter", typeof(Game.Net.Teleporter) },
        { "KBEngine.Creation", typeof(Game.Net.Creation) },
        { "KBEngine.LuaEntityDef", typeof(Game.Net.LuaEntityDef) },
        { "KBEngine.EntityTypes", typeof(Game.Net.EntityTypes) },

        // ---- Connection handling in the game ----
        { "NetworkManager", typeof(Game.Net.NetworkManager) },

        // ---- Login service ----
        { "CentralLoginClient.LoginClient", typeof(Game.Login.LoginClient) },
        { "CentralLoginClient.LoginData", typeof(Game.Login.LoginData) },
        { "CentralLoginClient.ChracterData", typeof(Game.Login.ChracterData) },

        // ---- Resources ----
        { "ResLoad", typeof(Game.Resources.ResLoad) },
        { "AsyncLoadResult", typeof(Game.Resources.AsyncLoadResult) },
        { "AsyncLoadCallback", typeof(Game.Resources.AsyncLoadCallback) },
        { "ResPoolManager", typeof(Game.Resources.ResPoolManager) },
        { "ResPoolManager.PoolType", typeof(Game.Resources.ResPoolManager.PoolType) },
        { "AssetBundles.AssetBundleDownloader", typeof(AssetBundles.AssetBundleDownloader) },

        // ---- Navigation ----
        { "NavUtility", typeof(Game.Navigation.NavUtility) },
        { "UnNavableType", typeof(Game.Navigation.UnNavableType) },
        { "TeleporterManager", typeof(Game.Navigation.TeleporterManager) },
        { "NavCrossSceneManager", typeof(Game.Navigation.NavCrossSceneManager) },
        { "ViewTeleporter", typeof(Game.Entity.ViewTeleporter) },

        // ---- Scenes and world streaming ----
        { "AreaManager", typeof(Game.World.AreaManager) },
        { "BigMapLoader", typeof(Game.World.BigMapLoader) },
        { "GameSceneManager", typeof(Game.World.GameSceneManager) },
        { "GameSceneManager.CrossServerTypeEnum", typeof(Game.World.GameSceneManager.CrossServerTypeEnum) },
        { "GameSceneManager.LoadFinishedDelegate", typeof(Game.World.GameSceneManager.LoadFinishedDelegate) },
        { "LimitLoadManager", typeof(Game.World.LimitLoadManager) },
        { "LimitLoadManager.LimitLoadConfigData", typeof(Game.World.LimitLoadManager.LimitLoadConfigData) },

        // ---- Cameras ----
        { "MainCamera", typeof(Game.Cameras.MainCamera) },
        { "CameraRTData", typeof(Game.Cameras.CameraRTData) },
        { "RPGCamera", typeof(Game.Cameras.RPGCamera) },
        { "RPGCamera.CameraSetParam", typeof(Game.Cameras.RPGCamera.CameraSetParam) },
        { "CameraFovAdapter", typeof(Game.Cameras.CameraFovAdapter) },

        // ---- UI ----
        { "UISlider", typeof(Game.Ui.UISlider) },
        { "UILoopScrollView2", typeof(Game.Ui.UILoopScrollView2) },
        { "CellInfo", typeof(Game.Ui.CellInfo) },
        { "ScrollDirection", typeof(Game.Ui.ScrollDirection) },
        { "LoopScrollRect", typeof(Game.Ui.LoopScrollRect) },
        { "LoopScrollRect.MovementType", typeof(Game.Ui.LoopScrollRect.MovementType) },
        { "LoopScrollRect.Corner", typeof(Game.Ui.LoopScrollRect.Corner) },
        { "LoopScrollRect.Constraint", typeof(Game.Ui.LoopScrollRect.Constraint) },
        { "LuaUIGridItem", typeof(Game.Ui.LuaUIGridItem) },
        { "LinkImageText", typeof(Game.Ui.LinkImageText) },
        { "LinkImageManager", typeof(Game.Ui.LinkImageManager) },
        { "HrefInfo", typeof(Game.Ui.HrefInfo) },
        { "SpriteAsset", typeof(Game.Ui.SpriteAsset) },
        { "SpriteInfoGroup", typeof(Game.Ui.SpriteInfoGroup) },
        { "SpriteInfo", typeof(Game.Ui.SpriteInfo) },

        // ---- UI framework ----
        { "UIManager", typeof(Game.Ui.UIManager) },
        { "UIBase", typeof(Game.Ui.UIBase) },
        { "UIProperty", typeof(Game.Ui.UIProperty) },
        { "HideUIArg", typeof(Game.Ui.HideUIArg) },
        { "CloseUIType", typeof(Game.Ui.CloseUIType) },
        { "LanguageManager", typeof(Game.Ui.LanguageManager) },
        { "UIEventTriggerListener", typeof(Game.Ui.UIEventTriggerListener) },
        { "UIEventTrigger", typeof(Game.Ui.UIEventTrigger) },
        { "UIEventListener", typeof(Game.Ui.UIEventListener) },
        { "Text3D", typeof(Game.Ui.Text3D) },
        { "Slider3D", typeof(Game.Ui.Slider3D) },
        { "TextStyleSetting", typeof(Game.Ui.TextStyleSetting) },
        { "UICameraScalerFullScreen", typeof(Game.Ui.UICameraScalerFullScreen) },
        { "UIAdapterForIphoneX", typeof(Game.Ui.UIAdapterForIphoneX) },
        { "UITemplateLoader", typeof(Game.Ui.UITemplateLoader) },
        { "UIQueueMsgType", typeof(Game.Ui.UIQueueMsgType) },

        // ---- Engine types ----
        { "Engine.EngineObject", typeof(Engine.EngineObject) },
        { "Engine.SceneObject", typeof(Engine.SceneObject) },
        { "Engine.Component", typeof(Engine.Component) },
        { "Engine.Behaviour", typeof(Engine.Behaviour) },
        { "Engine.Transform", typeof(Engine.Transform) },
        { "Engine.UiGroup", typeof(Engine.UiGroup) },
        { "Engine.UiRect", typeof(Engine.UiRect) },
        { "Engine.Tween", typeof(Engine.Tween) },
        { "Engine.Ease", typeof(Engine.Ease) },
        { "Engine.PathType", typeof(Engine.PathType) },
        { "Engine.TimelinePlayer", typeof(Engine.TimelinePlayer) },
        { "Engine.UiButton", typeof(Engine.UiButton) },
        { "Engine.UiToggle", typeof(Engine.UiToggle) },
        { "Engine.UiDropdown", typeof(Engine.UiDropdown) },
        { "Engine.UiScrollView", typeof(Engine.UiScrollView) },
        { "Engine.UiSlider", typeof(Engine.UiSlider) },
        { "Engine.UiTextInput", typeof(Engine.UiTextInput) },
        { "Engine.UiText", typeof(Engine.UiText) },
        { "Engine.UiEvent", typeof(Engine.UiEvent) },
        { "Engine.PointerEvent", typeof(Engine.PointerEvent) },
        { "Engine.Gesture", typeof(Engine.Gesture) },
        { "Engine.Gestures", typeof(Engine.Gestures) },
        { "Engine.Finger", typeof(Engine.Finger) },
        { "Engine.ObjectTemplate", typeof(Engine.ObjectTemplate) },
        { "System.Numerics.Vector3", typeof(Vector3) },
        { "System.Numerics.Vector2", typeof(Vector2) },

        // ---- Standard library ----
        { "System.Int32", typeof(int) },
        { "System.String", typeof(string) },
        { "System.Type", typeof(Type) },
    };

    /// <summary>Constants as a script reads them, with the host's value.</summary>
    public static readonly TheoryData<string, object> Constants = new()
    {
        { "Config.ShenlongNo", Game.Core.Config.ShenlongNo },
        { "Config.playerId", Game.Core.Config.playerId },
        { "Config.MoveSpeed", Game.Core.Config.MoveSpeed },
        { "Config.selectCircleName", Game.Core.Config.selectCircleName },
        { "CommonEnum.ChannelName.Varnel", CommonEnum.ChannelName.Varnel },
        { "CommonEnum.MarriageWeddingState.Banquet", CommonEnum.MarriageWeddingState.Banquet },
        { "GlobalConst.DefaultCameraId", GlobalConst.DefaultCameraId },
        { "UIQueueMsgType.LevelupTip", Game.Ui.UIQueueMsgType.LevelupTip },
        { "GlobalConst.NormalMonsterShaderName", GlobalConst.NormalMonsterShaderName },
        { "GlobalConst.RaidAuthEnum.RaidLeader", GlobalConst.RaidAuthEnum.RaidLeader },
        { "GMConst.ScrollViewMode", GMConst.ScrollViewMode },
        { "PlayerPrefsKeyName.Performance_NpcVisiable", PlayerPrefsKeyName.Performance_NpcVisiable },
        { "ItemBindType.Normal", ItemBindType.Normal },
        { "ReliveType.OriginRelive", ReliveType.OriginRelive },
        { "BornStateEnum.soul", BornStateEnum.soul },
        { "CheckOpera.AND_NOT", CheckOpera.AND_NOT },
        { "EntityRelation.Friend", EntityRelation.Friend },
        { "ObjectPoolManager.PoolType.Particle", ObjectPoolManager.PoolType.Particle },
        { "GameSceneType.ST_Not_In_Scene", GameSceneType.ST_Not_In_Scene },
        { "GameSceneType.ST_In_HonorPK_Prepare", GameSceneType.ST_In_HonorPK_Prepare },
        { "GameSceneDetailType.SmallWorldAttack", GameSceneDetailType.SmallWorldAttack },
        { "GamePlayActionEnum.EnterSameScene", GamePlayActionEnum.EnterSameScene },
        { "GamePlayIfEnterMapType.Query", GamePlayIfEnterMapType.Query },
        { "EventDef.EVENT_NET_ON_CLICK_LOGIN", EventDef.EVENT_NET_ON_CLICK_LOGIN },
    };
}
