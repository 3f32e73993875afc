/*
 * Queues dropped rune groups and lets the player pick one rune from the front group. ShowUI puts a
 * group at the front and InitRuneItem writes each rune's id into the name of its slot's object,
 * which the press and release handlers parse back. A press starts a delayed description routine;
 * the release cancels it and, when short enough, goes on to TakeRune. That asks the player's
 * script avatar, announces the group's removal, drops it from the queue and either redraws the
 * slots or asks for the panel to be hidden.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Ui;
using Game.World;

namespace Game.Features;

/// <summary>
/// The choice of three runes of a dropped group: holding a rune shows its description, a short tap takes it (the
/// server is asked, the world's group disappears) and the panel moves on to the next queued group or closes.
/// </summary>
public sealed class UIDropRunePanel : UIBase
{
    public const string PanelName = "UIDropRunePanel";
    /// <summary>
    /// Seconds, used both as the wait before the description and as the limit of a tap, so changing
    /// it moves both.
    /// </summary>
    public const float TapTime = 0.5f;
    /// <summary>
    /// Also becomes the slot object's name; as it does not parse as a number, TryRuneId refuses it.
    /// </summary>
    public const string EmptyItem = "Null";

    public Transform? m_Item_1, m_Item_2, m_Item_3;
    public SceneObject? m_BuffIntroPanel;
    public UiText? m_NameText, m_IntroText;
    public SceneObject? m_closeButton;
    public float m_markTime;
    public Routine? m_routine;
    /// <summary>
    /// Index 0 is the group on show. New groups enter there, so the latest is offered first and
    /// older ones return after it is taken.
    /// </summary>
    public readonly List<DropRuneInfo> m_runeInfo = new();

    /// <summary>The real time of a press, unscaled; replaceable for a test.</summary>
    public static Func<float> RealTime { get; set; } = static () => (float)GameTime.RealSinceStartup;

    // Taps are refused while the front group is not a full three.
    private bool m_tapsOn;

    protected override void OnAwake()
    {
        base.OnAwake();
        m_Item_1 = Transform.FindPath("Main/Item_1");
        m_Item_2 = Transform.FindPath("Main/Item_2");
        m_Item_3 = Transform.FindPath("Main/Item_3");
        m_BuffIntroPanel = Transform.FindPath("Main/BuffIntroPanel")?.Object;
        m_NameText = m_BuffIntroPanel?.Transform.FindPath("NameText")?.Object.Get<UiText>();
        m_IntroText = m_BuffIntroPanel?.Transform.FindPath("IntroText")?.Object.Get<UiText>();
        m_closeButton = Transform.FindPath("Main/CloseButton")?.Object;
        m_BuffIntroPanel?.Activate(false);
        if (m_closeButton != null) UIEventTriggerListener.Get(m_closeButton).onClick = _ => Close();
        foreach (var item in Items())
        {
            var listener = UIEventTriggerListener.Get(item.Object);
            listener.onDown = OnItemPress;
            listener.onUp = OnItemRelease;
        }
    }

    private IEnumerable<Transform> Items()
    {
        foreach (var t in new[] { m_Item_1, m_Item_2, m_Item_3 })
            if (t != null && IsAlive(t)) yield return t;
    }

    /// <summary>
    /// Hiding is requested by event under this object's own name; the queue is left as it is.
    /// </summary>
    private void Close() => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [Object.Name]);

    public override void ShowUI(object? pSender)
    {
        base.ShowUI(pSender);
        if (pSender is not DropRuneInfo info)
        {
            if (pSender != null) Log.Warning($"rune panel: opened with a {pSender.GetType().Name}, not a rune group; nothing is queued");
            return;
        }
        // A group already queued keeps its place, and the slots are not redrawn.
        if (m_runeInfo.Contains(info)) return;
        m_runeInfo.Insert(0, info);
        InitRuneItem();
    }

    /// <summary>Shows the front group's three runes; an empty queue shows "Null", a short group shows nothing to take.</summary>
    public void InitRuneItem()
    {
        var items = new[] { m_Item_1, m_Item_2, m_Item_3 };
        // A null list counts as short; of a longer list only the first three runes are offered.
        if (m_runeInfo.Count == 0 || m_runeInfo[0].RuneList is not { Count: >= 3 } list)
        {
            if (m_runeInfo.Count > 0) Log.Warning($"rune panel: group {m_runeInfo[0].GroupId} holds fewer than three runes; nothing can be taken");
            foreach (var item in items)
            {
                if (item == null || !IsAlive(item)) continue;
                SetName(item, EmptyItem);
                item.Object.Name = EmptyItem;
            }
            m_tapsOn = false;
            return;
        }
        for (int k = 0; k < 3; k++)
        {
            var item = items[k];
            if (item == null || !IsAlive(item)) continue;
            int r = list[k];
            SetName(item, RuneRow(r)?.m_name ?? "");
            // The name carries the id to the handlers: rune 12 becomes "12", written and parsed
            // with the invariant culture.
            item.Object.Name = r.ToString(CultureInfo.InvariantCulture);
        }
        m_tapsOn = true;
    }

    private static void SetName(Transform item, string text)
    {
        if (item.FindPath("NameText")?.Object.Get<UiText>() is { } label) label.Text = LanguageManager.Instance.Translate(text);
    }

    private static rune_rune? RuneRow(int id)
    {
        // A negative id would wrap in the cast to uint, -1 becoming 4294967295, and look up an
        // unrelated row.
        if (id < 0) return null;
        try
        {
            var (row, found) = ConfigDataMP.Getrune_rune((uint)id);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static bool TryRuneId(SceneObject item, out int id) =>
        int.TryParse(item.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);

    /// <summary>A press on a rune: the description follows after half a second of holding.</summary>
    public void OnItemPress(SceneObject item)
    {
        // Set before the checks, so a release is measured from the latest press even when that
        // press shows nothing.
        m_markTime = RealTime();
        if (!m_tapsOn || !TryRuneId(item, out int id)) return;
        // Keeps one description pending at a time when a second slot is pressed before the first
        // is released.
        if (m_routine != null) StopRoutine(m_routine);
        m_routine = StartRoutine(ShowDescription(id));
    }

    private IEnumerator ShowDescription(int id)
    {
        yield return Wait.Seconds(TapTime);
        // Cleared once the wait is over, so the release has no routine to stop and only hides the
        // panel.
        m_routine = null;
        if (RuneRow(id) is not { } row) yield break;
        if (m_NameText != null) m_NameText.Text = LanguageManager.Instance.Translate(row.m_name ?? "");
        if (m_IntroText != null) m_IntroText.Text = LanguageManager.Instance.Translate(row.m_description ?? "");
        m_BuffIntroPanel?.Activate(true);
    }

    /// <summary>The release: a hold only hides the description; a tap takes the rune.</summary>
    public void OnItemRelease(SceneObject item)
    {
        if (m_routine != null)
        {
            StopRoutine(m_routine);
            m_routine = null;
        }
        if (m_BuffIntroPanel is { ActiveInTree: true }) m_BuffIntroPanel.Activate(false);
        // Pressed at 10.0 and released at 10.3, the rune is taken; at 10.5 the difference is no
        // longer below TapTime and nothing is taken.
        if (RealTime() - m_markTime < TapTime) TakeRune(item);
    }

    private void TakeRune(SceneObject item)
    {
        if (!m_tapsOn || m_runeInfo.Count == 0 || !TryRuneId(item, out int rune)) return;
        var group = m_runeInfo[0];
        if (ViewEntityManager.Instance?.PlayerEntity is { luaAvatar: { } lua })
        {
            // Other exception types pass through and end the method before the group is announced
            // or dequeued.
            try
            {
                lua.GetRune(group.GroupId, rune);
            }
            catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
            {
                Log.Error($"rune panel: GetRune failed in the entity script: {ex.Message}");
            }
        }
        else Log.Warning("rune panel: no player script avatar to ask for the rune");
        uint space = GameSceneManager.Singleton()?.GetCurSceneSpaceNo() ?? 0;
        Log.Info($"rune panel: GetRune({group.GroupId}, {rune}); 69 [{space}, {group.GroupId}]");
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, [space, group.GroupId]);
        // Must precede the count check, which decides between closing and drawing the new front
        // group.
        m_runeInfo.RemoveAt(0);
        if (m_runeInfo.Count == 0) Close();
        else InitRuneItem();
    }
}
