using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Resources;
using Game.Services;

namespace Game.Core;

// Messages from the Android side, and the split-package build's failure box, progress and second load.
public sealed partial class MainStart
{
    /// <summary>Entry of every text message from the Android side, which calls it by name on the start-up object.</summary>
    public void BridgeReceive(string msg)
    {
        msg ??= "";
        var lua = DataUserInfoManager.Instance.luaDataUserInfoManager;
        if (lua != null)
        {
            try
            {
                lua.BridgeReceiverProcess(msg);
            }
            catch (Exception)
            {
                // The scripts' own handling of the message must not stop the rest from seeing it.
            }
        }
        if (m_patchUIManager != null) m_patchUIManager.BridgeReceive(msg);
        BridgeServiceForLebian(msg);
    }

    /// <summary>The split-package part: failure box, progress numbers and closing the box.</summary>
    public void BridgeServiceForLebian(string msg)
    {
        if (!AllSDKManager.Instance.IsLeBianPkt() || AllSDKManager.Instance.IsLebianTwiceloadFinished() || string.IsNullOrEmpty(msg)) return;
        var f = msg.Split('#');
        switch (f[0])
        {
            case "100":
                AllSDKManager.Instance.LebianTwiceloadFailed();
                ShowLebianFailure(f.Length > 1 ? f[1] : "");
                break;
            case "101":
                // A progress message without the fields its kind needs is ignored.
                if (f.Length < 3) return;
                switch (f[1])
                {
                    case "1": lebianProcess = Math.Clamp(ParseOrZero(f[2]), 0, 100); break;
                    case "2": lebianSpeed = ParseOrZero(f[2]); break;
                    case "3": lebianExtract = ParseOrZero(f[2]); break;
                    case "4":
                        if (f.Length < 4) return;
                        lebianTwiceDownSize = ParseOrZero(f[2]);
                        lebianTwiceTotalSize = ParseOrZero(f[3]);
                        break;
                }
                break;
            case "102":
                if (m_patchUIManager != null) m_patchUIManager.HideTips();
                break;
        }
    }

    private void ShowLebianFailure(string error)
    {
        if (m_patchUIManager == null) return;
        int msgId;
        try
        {
            msgId = ConfigDataMP.Getlogin_set()?.GetintVal(login_set.int_msgId_login_lebianTwiceloadFailed) ?? 0;
        }
        catch (Exception ex)
        {
            Log.Warning($"start-up: login_set is not available ({ex.Message}); the split-package failure box is not shown");
            return;
        }
        m_patchUIManager.ShowTips((uint)msgId, OnClickLebianTwiceloadReTryButton, null, [error]);
    }

    private static int ParseOrZero(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The second load of a split-package build; reports its end once.</summary>
    public IEnumerator LebianTwiceloadCoro(PatchUIManager? patchUiManager)
    {
        yield return null;
        var sdk = AllSDKManager.Instance;
        if (!sdk.IsLeBianPkt() || sdk.IsLebianTwiceloadFinished()) yield break;
        sdk.SetLebianTwiceloadCallback();
        sdk.StartLebianTwiceload();
        while (!sdk.IsLebianTwiceloadFinished()) yield return null;
        m_eventMgr.SendEvent(EventDef.EVENT_ON_LEBIAN_TWICELOAD_SUCCESS, EventMgr.EmptyArgs);
        sdk.FinishLebianTwiceload();
    }

    public void OnClickLebianTwiceloadReTryButton(object? btn) => StartRoutine(LebianTwiceloadCoro(m_patchUIManager));

    public static string GetDownloadProgressString(string progress, string target) =>
        string.Format(CultureInfo.InvariantCulture, "Downloading... {0}/{1}", progress, target);
}
