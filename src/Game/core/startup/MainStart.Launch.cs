using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Net;
using Game.Resources;
using Game.Services;
using Game.Ui;

namespace Game.Core;

// The launch video, the wait for the privacy terms, and the notice text and image.
public sealed partial class MainStart
{
    public const string LaunchCurtainName = "launchAnimationCurtain";
    public const string LaunchVideoPlayerName = "launch_video_player";
    public const string LaunchVideoFormat = "video/{0}/launch_{1}.mp4";
    public const string LaunchVideoPlatform = "pad";
    public const string PrivacyPanelPath = "PatchPanel/UILoginFirstTimePanel";

    /// <summary>The launch video over the patch screen; runs beside the start sequence, which does not wait for it.</summary>
    public IEnumerator PlayGameLaunchAnimation()
    {
        if (m_patchUIManager == null)
        {
            yield return null;
            yield break;
        }
        var curtain = m_patchUIManager.Transform.FindPath(LaunchCurtainName);
        if (curtain != null) curtain.Object.Activate(true);
        yield return null;

        if (m_patchUIManager == null) yield break;
        var go = UiRect.CreateObject(LaunchVideoPlayerName, m_patchUIManager.Transform).Object;
        go.Transform.LocalScale = Vector3.One;
        var video = go.Add<VideoPlayBehaviour>();
        video.timeLength = 5;
        video.SetScreenSize(1920, 1080);
        yield return null;

        if (video == null) yield break;
        video.PlayVideo(LaunchVideoPath(LanguageManager.Instance.CurLanguage));
        while (video != null && !video.isOver) yield return null;
        if (curtain != null) curtain.Object.Activate(false);
        if (go != null) Destroy(go);
    }

    public static string LaunchVideoPath(string language) =>
        ApplicationStreamingAssetsPath + "/" + string.Format(CultureInfo.InvariantCulture, LaunchVideoFormat, language, LaunchVideoPlatform);

    /// <summary>Holds the start until the player has agreed to the privacy terms, then runs it.</summary>
    public IEnumerator CheckUserPrivacyWatchState()
    {
        var panel = FindPrivacyPanel();
        var consent = panel == null ? null : panel.Object.Get<UserPrivacyShowControl>();
        if (consent == null)
        {
            GameStart();
            yield break;
        }
        consent.Init();
        while (consent != null && !consent.hasAgreed) yield return null;
        if (consent == null)
        {
            // The panel went away without an answer: nothing was agreed, so the start does not go on.
            Log.Warning("start-up: the privacy panel was removed before the player agreed; the start waits");
            yield break;
        }
        GameStart();
    }

    // The path is the patch screen's; its built layout holds the panels on an overlay canvas below it.
    private Transform? FindPrivacyPanel()
    {
        if (m_patchUIManager == null) return null;
        var screen = m_patchUIManager.Transform;
        return screen.FindPath(PrivacyPanelPath) ?? screen.FindPath(PatchPanelLayout.CanvasName + "/" + PrivacyPanelPath);
    }

    /// <summary>Fetches the notice text for the scripts; <paramref name="go"/> is not used.</summary>
    public void GetNotice(string url, object? go)
    {
        AllSDKManager.Instance.TrackOpenNotice(0);
        StartRoutine(GetStringViaWebRequest(url ?? "", GetNoticeCallback));
        IPAddressManager.Instance.NoticeIP = IPAddressManager.Instance.GetTargetIP("0.0.0.2", url ?? "");
    }

    public void GetNoticeCallback(bool isSuccess, string result)
    {
        if (!isSuccess)
        {
            AllSDKManager.Instance.TrackOpenNotice(2);
            return;
        }
        AllSDKManager.Instance.TrackOpenNotice(1);
        m_eventMgr.SendEvent(EventDef.EVENT_ON_NOTICE_SEND_SUCCESS, [result]);
    }

    /// <summary>The publisher side announces a notice image; the first argument's text is its address.</summary>
    private void OnPEXAGetNoticeImage(object[] pSender)
    {
        if (pSender is not { Length: > 0 }) return;
        var url = Convert.ToString(pSender[0], CultureInfo.InvariantCulture) ?? "";
        StartRoutine(DownloadImage(url));
    }

    public IEnumerator DownloadImage(string url)
    {
        var op = Http.Get(url, m_webRequestTimeoutSeconds);
        while (!op.IsDone) yield return null;
        if (op.Error != null) yield break;
        var texture = new Texture2D(2, 2);
        if (op.Status is < 200 or > 299 || !texture.LoadImage(op.Bytes))
        {
            Log.Warning($"start-up: the notice image \"{url}\" is no image (HTTP {op.Status}); nothing shown");
            yield break;
        }
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
        m_eventMgr.SendEvent(EventDef.EVENT_NET_ON_PEXA_GET_NOTICE, [sprite]);
    }
}
