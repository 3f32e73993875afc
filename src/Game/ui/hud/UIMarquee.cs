using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Util;
using Game.World;

namespace Game.Ui;

/// <summary>
/// The main screen's scrolling announcement line: broadcasts scroll right to left through a masked strip, each as
/// many times as it asks, in arrival order; a message of a higher kind cuts off the ones of the same or lower kind.
/// </summary>
public class UIMarquee : Behaviour
{
    public float duration = 10;
    public float speed = 100;
    public ulong marqueeId;
    public List<TextComponent> textList = new();
    public readonly List<MessageStruct> messageList = new();
    public bool isScrolling;
    public MessageStruct? curMessage;
    public Tween? tweener;

    // The scroll routine last started.
    private Routine? m_scroll;
    public Transform? main;
    public Vector2 size;
    private bool m_registered;
    private EventDelegate? m_onPush, m_onClean, m_onShow, m_onScene;

    /// <summary>The current scene type; the scene manager's unless a test puts its own.</summary>
    public static Func<GameSceneType> SceneType { get; set; } = DefaultSceneType;

    private static GameSceneType DefaultSceneType() => GameSceneManager.Instance?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene;

    /// <summary>For tests: puts back the scene and sprite sources.</summary>
    internal static void ResetSourcesForTests()
    {
        SceneType = DefaultSceneType;
        HasSprites = LinkImageManager.HasSprites;
    }

    /// <summary>Whether the inline sprite groups exist yet.</summary>
    public static Func<bool> HasSprites { get; set; } = LinkImageManager.HasSprites;

    /// <summary>Passes completed, for the logs and the tests.</summary>
    public int PassesDone { get; private set; }

    protected virtual EventDef PushEvent => EventDef.EVENT_CHAT_EVENT_LABA;

    protected override void OnAwake()
    {
        if (textList.Count == 0) return;
        main = Transform.FindPath("Main");
        messageList.Clear();
        RegistListener();
        m_registered = true;
    }

    protected override void OnDestroyed()
    {
        if (m_registered) UnRegistListener();
    }

    protected virtual void RegistListener()
    {
        m_onPush ??= OnPush;
        m_onClean ??= _ => Hide();
        m_onShow ??= _ => Show();
        m_onScene ??= OnSceneInit;
        EventMgr.Instance.RegistListener(PushEvent, m_onPush);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_CLEAN, m_onClean);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOWONLOADOVER, m_onShow);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onScene);
    }

    protected virtual void UnRegistListener()
    {
        if (m_onPush != null) EventMgr.Instance.UnRegistListener(PushEvent, m_onPush);
        if (m_onClean != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_MSG_CLEAN, m_onClean);
        if (m_onShow != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_MSG_SHOWONLOADOVER, m_onShow);
        if (m_onScene != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onScene);
    }

    private static bool OutsideGame(GameSceneType t) => t == GameSceneType.ST_Not_In_Scene || (int)t is >= 101 and <= 103;

    private void OnPush(object[] args)
    {
        if (!HasSprites() || OutsideGame(SceneType()) || !MyUtils.AssertParamsLength(2, args)) return;
        if (!int.TryParse(Convert.ToString(args[1], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kind))
        {
            Log.Warning($"marquee: a message of kind \"{args[1]}\" is dropped");
            return;
        }
        int loop = 1;
        if (args.Length > 2 && args[2] is IConvertible c)
        {
            try { loop = c.ToInt32(CultureInfo.InvariantCulture); }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { loop = 1; }
        }
        if (args.Length > 3 && args[3] is IConvertible idv)
        {
            try { marqueeId = idv.ToUInt64(CultureInfo.InvariantCulture); }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { }
        }
        var text = Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "";
        AddMessage(new MessageStruct { msg = MyUtils.GetLinkString(text), msgType = kind, loop = loop });
    }

    public void AddMessage(MessageStruct m)
    {
        if (main != null && !main.Object.SelfActive)
        {
            main.Object.Activate(true);
            messageList.Clear();
        }
        if (curMessage == null) messageList.Add(m);
        else if (m.msgType >= curMessage.msgType)
        {
            if (m.msgType >= 1)
            {
                messageList.Clear();
                isScrolling = false;
                StopAllRoutines();
            }
            messageList.Add(m);
        }
        else return;
        if (!isScrolling && Object.ActiveInTree) m_scroll = StartRoutine(Scroll());
    }

    public static int SlotOf(int msgType) => msgType switch
    {
        17 => 1,
        18 => 2,
        101 => 3,
        _ => msgType,
    };

    private IEnumerator Scroll()
    {
        while (true)
        {
            if (messageList.Count == 0)
            {
                curMessage = null;
                isScrolling = false;
                main?.Object.Activate(false);
                yield break;
            }
            // The pass below reads its own message: a scene's start or a second scroll may clear the current one meanwhile.
            var message = curMessage = messageList[0];
            messageList.RemoveAt(0);
            int slot = SlotOf(curMessage.msgType);
            if (slot < 0 || slot >= textList.Count || textList[slot].pmdText is not { } text || !IsAlive(text))
            {
                // The line would freeze on a kind it has no slot for: the message is skipped and the next one runs.
                Log.Warning($"marquee: no slot for a message of kind {curMessage.msgType}; it is skipped");
                isScrolling = false;
                yield return null;
                continue;
            }
            var slotInfo = textList[slot];
            if (slotInfo.pmdGo != null && IsAlive(slotInfo.pmdGo) && !slotInfo.pmdGo.SelfActive)
            {
                slotInfo.pmdGo.Activate(true);
                for (int i = 0; i < textList.Count; i++)
                    if (i != slot && textList[i].pmdGo is { } other && IsAlive(other)) other.Activate(false);
            }
            float h = IsAlive(slotInfo.textMask) ? slotInfo.textMask.Rect.Width / 2 : 0;
            var rect = text.Transform as UiRect;
            var start = text.Transform.LocalPosition;
            text.Object.Activate(false);
            text.Text = curMessage.msg;
            float width = text.PreferredWidth;
            if (rect != null)
            {
                size = new Vector2(width, rect.SizeDelta.Y);
                rect.SizeDelta = size;
            }
            text.Object.Activate(true);
            float distance = width + 2 * h;
            isScrolling = true;
            duration = speed > 0 ? distance / speed : 0;
            for (int pass = 0; pass < message.loop; pass++)
            {
                text.Transform.LocalPosition = new Vector3(h, start.Y, start.Z);
                tweener?.Stop();
                tweener = text.Transform.LocalMoveX(h - distance, duration).SetEase(Ease.Linear);
                yield return Wait.Seconds(duration);
                PassesDone++;
                Log.Info($"marquee: pass {PassesDone} over {duration:0.#} s");
            }
            yield return null;
        }
    }

    /// <summary>Hides the line; messages keep queueing and nothing scrolls until it is shown again.</summary>
    public void Hide()
    {
        isScrolling = true;
        main?.Object.Activate(false);
    }

    public void Show()
    {
        if (main != null && !main.Object.SelfActive) main.Object.Activate(true);
        // A routine still running from before the line was hidden goes on; a second one would find the queue it took
        // from empty, clear the current message under the first and leave the line dead.
        if (m_scroll is { IsRunning: true }) return;
        if (Object.ActiveInTree) m_scroll = StartRoutine(Scroll());
    }

    private void OnSceneInit(object[] args)
    {
        if (args is not { Length: > 0 } || args[0] is not DataLevelSendInfo info || !OutsideGame(info.SceneType)) return;
        messageList.Clear();
        curMessage = null;
        isScrolling = false;
        main?.Object.Activate(false);
    }
}
