/*
 * Gives the scripts callable hooks whose bodies are either empty or a single activity lookup
 * through LookUpActivity, with arguments ignored. TrackDownLoadResource is the exception: it reads
 * its argument and writes a log line. The hooks keep no state and may be called in any order.
 * Calls that do reach the device side, such as Login and Pay, are in the class's main part.
 */
using Engine;

namespace Game.Services;

// The tracking, sharing and store hooks the scripts call in every edition. None has an effect here; those that
// look up the device's activity first still do, so a missing device side is reported as it would be on a phone.
public sealed partial class AllSDKManager
{
    /// <summary>
    /// Evaluates Activity() for its side effects and drops the object, so no method is called on
    /// it. A null current activity is no failure, because Activity() then gives
    /// DesktopChannelSide.Instance; an exception from the lookup itself would pass through the hook
    /// to the script, as nothing here catches it.
    /// </summary>
    private static void LookUpActivity() => _ = Activity();

    public void Init() { LookUpActivity(); }
    public void ShowUserPotocol() { LookUpActivity(); }
    /// <summary>
    /// Starts no payment: the "pay" call to the activity is made by Pay, not by this hook.
    /// </summary>
    public void PayMallForAndroid() { LookUpActivity(); }
    public void SaveCharactorData() { LookUpActivity(); }
    public void AccountManage() { LookUpActivity(); }
    public void ShowDashboard() { LookUpActivity(); }
    /// <summary>
    /// Unlike the download hook at the end of the class, the two extraction hooks log nothing, so
    /// the log does not show when extraction starts or ends.
    /// </summary>
    public void TrackStartExtractData() { LookUpActivity(); }
    public void TrackFinishExtractData() { LookUpActivity(); }
    public void PayMallForIos() { }
    public void TrackingEventGameStart() { }
    public void TrackingEventGameInit() { }
    public void TrackingEventGameInitFinish() { }
    public void TrackSplashOver() { }
    public void TrackSDKInitSuccess() { }
    public void ShareImageToFacebook() { }
    public void CheckWindowShowing() { }
    /// <summary>
    /// Shows no advertisement and sends no event, so a script that waits for a reward hears nothing
    /// from here.
    /// </summary>
    public void ShowRewardAds() { }
    public void TrackGameVersionCheck(int type) { }
    public void TrackOpenNotice(int type) { }
    public void TrackGetServerList(int type) { }
    public void PayForIos(string arg) { }
    public void OnClickEnterServer(string serverId) { }
    /// <summary>
    /// Returns void despite the question in its name, so a caller gets no answer; IsShowActIOS is
    /// the counterpart that returns one, false.
    /// </summary>
    public void IsShowActAndroid(string serverId) { }
    public void TrackVipLevelChanged(string newVipLevel) { }
    public void ShowFloatingView(string link) { }
    public void CloseFloatingView(string link) { }
    /// <summary>
    /// None of the texts is passed to the activity, so null or empty values make no difference.
    /// </summary>
    public void ShareLink(string link, string description, string uid, string serverid, string gbid, string shareid) { LookUpActivity(); }
    /// <summary>
    /// The image paths are not opened, so a missing file raises no error here.
    /// </summary>
    public void ShareImage(string readAddr, string uid, string serverid, string gbid, string shareid, string inputImagePath, string inputImageName) { LookUpActivity(); }
    public void TrackingEventForAndroid(string trackingName, string uid, string serverId, string roleId, string extra) { LookUpActivity(); }
    /// <summary>
    /// Returning normally says nothing about a payment: none is started and no result is reported.
    /// </summary>
    public void SDKWebPay(string roleId, string serverId, string uid, string actionType, string channel) { }
    /// <summary>
    /// The amounts and levels arrive as strings and are not parsed, so a text that is no number
    /// does not throw.
    /// </summary>
    public void SDKAIHelperUpData(string uid, string playerid, string playerName, string pay_total, string serverid, string level) { }
    public void TrackLoginEvent(string uid, string login_type) { }
    /// <summary>
    /// The type is not checked here or in the two hooks below; any integer is accepted and has the
    /// same result.
    /// </summary>
    public void TrackEnterGame(int type, string uid, string serverid, string roleId) { }
    public void TrackCharacterCreate(int type, string uid, string serverid, string roleId) { }
    public void TrackGuideTask(int type, string uid, string serverid, string roleId) { }
    public void TrackSDKCallBackSuccess(string uid, string serverId, string roleId) { }
    public void TrackEnterSuperMarket(string uid, string serverId, string roleId) { }
    public void TrackDailySignIn(string uid, string serverId, string roleId) { }
    public void TrackEnterBusinessPanel(string uid, string serverId, string roleId) { }
    public void TrackEnterCoinBusinessPanel(string uid, string serverId, string roleId) { }
    public void TrackEnterFuliPanel(string uid, string serverId, string roleId) { }
    public void TrackEnterMailPanel(string uid, string serverId, string roleId) { }
    public void TrackCreateGuild(string uid, string serverId, string roleId) { }
    public void TrackJoinGuild(string uid, string serverId, string roleId) { }
    public void TrackEnterPetPanel(string uid, string serverId, string roleId) { }
    /// <summary>
    /// Independent of TriggerScore further down: neither hook records that the other was called.
    /// </summary>
    public void TriggerScoreResult(string uid, string serverId, string roleId) { }
    public void TrackFishSuccess(string uid, string serverId, string roleId) { }
    public void TrackMiningSuccess(string uid, string serverId, string roleId) { }
    public void TrackLumberingSuccess(string uid, string serverId, string roleId) { }
    public void TrackGatherHerbsSuccess(string uid, string serverId, string roleId) { }
    public void TrackRequestCatchMonster(string uid, string serverId, string roleId) { }
    public void TrackCatchMonstarSuccess(string uid, string serverId, string roleId) { }
    public void TrackBeatEnemySuccess(string uid, string serverId, string roleId) { }
    public void TrackBeatRedPlayerSuccess(string uid, string serverId, string roleId) { }
    public void TrackEnterFriendSmallWord(string uid, string serverId, string roleId) { }
    public void TrackGotYuanWuReward(string uid, string serverId, string roleId) { }
    public void TrackEnterGameServerSuccess(string uid, string serverId, string roleId, string level) { }
    public void TrackLevelChange(string uid, string serverId, string roleId, string level) { }
    public void TrackGetFirstPayReward(string uid, string serverId, string roleId, string channelid) { }
    public void TriggerScore(string uid, string serverId, string roleId, string channelid) { }
    public void TrackGotOnlineReward(string uid, string serverId, string roleId, string index) { }
    public void TrackGetBackReward(string uid, string serverId, string roleId, string type) { }
    public void TrackBoughtDailyGift(string uid, string serverId, string roleId, string type) { }
    public void TrackBoughtGrowFund(string uid, string serverId, string roleId, string type) { }
    public void TrackBoughtReviveCount(string uid, string serverId, string roleId, string type) { }
    public void TrackBoughtMonthCard(string uid, string serverId, string roleId, string type) { }
    /// <summary>
    /// This and the next three hooks only receive the report of a conversion or transfer; they
    /// change no balance, and num stays an unparsed string.
    /// </summary>
    public void TrackNftFromCoinToCoinTicket(string uid, string serverId, string roleId, string num) { }
    public void TrackNftFromCoinTicketToCoin(string uid, string serverId, string roleId, string num) { }
    public void TrackNftCoinTicketUpLink(string uid, string serverId, string roleId, string num) { }
    public void TrackNftCoinTicketDownLink(string uid, string serverId, string roleId, string num) { }
    public void TrackGotActivityReward(string uid, string serverId, string roleId, string num) { }
    public void TrackFloorInTheTower(string uid, string serverId, string roleId, string floor) { }

    /// <summary>Download tracking of the patcher: 0 started, 1 finished, 2 the patch list could not be fetched; type 1 looks up the activity.</summary>
    public void TrackDownLoadResource(int type)
    {
        // The lookup runs before the log line, so if it throws, type 1 leaves no line. Types 0 and
        // 2 go straight to the log, and so does an unlisted value: 7 gives "tracking: download
        // resource 7".
        if (type == 1) LookUpActivity();
        Log.Info($"tracking: download resource {type}");
    }
}
