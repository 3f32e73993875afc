using System.Globalization;
using Engine;
using Game.Config;

namespace Game.Resources;

// Stands in for the patch screen: its progress, step texts and message boxes go to the engine's text overlay.
public sealed class PatchUIManager : Behaviour
{
    private const string ProgressLine = "patch.progress";
    private const string TitleLine = "patch.title";
    private const string DetailLine = "patch.detail";
    private const string SizeLine = "patch.size";
    private const string TipsLine = "patch.tips";

    private float m_progress;
    private string m_stepTitle = "";
    private string m_stepDetail = "";
    private string m_downLoadSizeText = "";
    private Action<object?>? m_confirm;
    private Action<object?>? m_cancel;

    /// <summary>The text of the box on screen, or null when none is shown.</summary>
    public string? ShownTips { get; private set; }
    public uint ShownTipsId { get; private set; }
    public bool ShownTipsHasCancel { get; private set; }

    public float Progress
    {
        get => m_progress;
        set
        {
            m_progress = Math.Clamp(value, 0f, 1f);
            TextOverlay.SetLine(ProgressLine, string.Format(CultureInfo.InvariantCulture, "[{0,-20}] {1:0}%",
                new string('#', (int)(m_progress * 20)), m_progress * 100));
        }
    }

    /// <summary>Writing clears the title.</summary>
    public string StepTitle
    {
        get => m_stepTitle;
        set
        {
            m_stepTitle = "";
            TextOverlay.SetLine(TitleLine, "");
        }
    }

    public string StepDetail
    {
        get => m_stepDetail;
        set
        {
            m_stepDetail = value ?? "";
            TextOverlay.SetLine(DetailLine, m_stepDetail);
        }
    }

    public string DownLoadSizeText
    {
        get => m_downLoadSizeText;
        set
        {
            m_downLoadSizeText = value ?? "";
            TextOverlay.SetLine(SizeLine, m_downLoadSizeText);
        }
    }

    public void Init()
    {
        TextOverlay.SetLine(TitleLine, "Starting");
        StepDetail = "";
        DownLoadSizeText = "";
        Progress = 0;
    }

    /// <summary>
    /// Shows the modal box of a message id, formatted with <paramref name="pSender"/> when given; false, and
    /// nothing shown, when the message table has no such message.
    /// </summary>
    public bool ShowTips(uint messageId, Action<object?>? confirm, Action<object?>? cancel, object[]? pSender)
    {
        message_Message msg;
        bool found;
        try
        {
            (msg, found) = ConfigDataMP.Getmessage_Message(messageId);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        if (!found) return false;
        var text = msg.m_Message ?? "";
        if (pSender is { Length: > 0 })
        {
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, text, pSender);
            }
            catch (FormatException)
            {
                Log.Warning($"patch screen: message {messageId} does not fit its arguments; shown unformatted");
            }
        }
        m_confirm = confirm;
        m_cancel = msg.m_DisplayMode == 1 ? null : cancel;
        ShownTips = text;
        ShownTipsId = messageId;
        ShownTipsHasCancel = msg.m_DisplayMode != 1;
        var buttons = ShownTipsHasCancel
            ? $"[{Caption(msg.m_confirmFunc, "OK")}] [{Caption(msg.m_cancelFunc, "Cancel")}]"
            : $"[{Caption(msg.m_confirmFunc, "OK")}]";
        TextOverlay.SetLine(TipsLine, text + "  " + buttons);
        Log.Info($"patch screen: message box {messageId}: {text}");
        return true;
    }

    private static string Caption(string? caption, string fallback) => string.IsNullOrEmpty(caption) ? fallback : caption;

    public void HideTips()
    {
        ShownTips = null;
        ShownTipsId = 0;
        TextOverlay.RemoveLine(TipsLine);
    }

    /// <summary>The player pressed the confirm button of the box.</summary>
    public void PressConfirm()
    {
        var action = m_confirm;
        HideTips();
        m_confirm = m_cancel = null;
        action?.Invoke(null);
    }

    /// <summary>The player pressed the cancel button of the box.</summary>
    public void PressCancel()
    {
        var action = m_cancel;
        HideTips();
        m_confirm = m_cancel = null;
        action?.Invoke(null);
    }

    /// <summary>A message from the platform side: code "3" closes the box through its cancel action, once.</summary>
    public void BridgeReceive(string msg)
    {
        var code = (msg ?? "").Split('#')[0];
        if (code != "3") return;
        PressCancel();
    }

    protected override void OnDestroyed()
    {
        TextOverlay.RemoveLine(SizeLine);
        TextOverlay.RemoveLine(TipsLine);
        TextOverlay.SetLine(TitleLine, "Start-up complete");
        TextOverlay.SetLine(DetailLine, "The login screen comes from the game scripts.");
    }
}
