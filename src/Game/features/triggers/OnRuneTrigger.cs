using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;
using Game.World;

namespace Game.Features;

/// <summary>
/// The trigger of a dropped rune group: the player walking in opens the rune choice with the group (after a space
/// switch has loaded), walking out closes it, and the group hides itself once one of its runes is taken.
/// </summary>
public sealed class OnRuneTrigger : BaseTrigger
{
    public const string PanelName = "UIDropRunePanel";

    /// <summary>The reach of a rune group whose effect brings no trigger shape of its own.</summary>
    public const float DefaultRadius = 1.5f;

    public int m_groupId = -1;
    public List<int>? m_runeList;

    private EventDelegate? m_onRemove;
    private Routine? m_waitLoad;

    /// <summary>Whether a space switch is loading; replaceable for a test.</summary>
    public static Func<bool> IsLoadingScene { get; set; } = static () => GameSceneManager.Singleton()?.IsLoadingScene() ?? false;

    protected override void SetInfo()
    {
        // The rune effect's own shape when it has one, else a sphere where the group lies.
        if (Object.Get<SphereCollider>() == null && Object.Get<BoxCollider>() == null)
        {
            var sphere = Object.Add<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = DefaultRadius;
        }
    }

    /// <summary>Offers <paramref name="runeList"/> as group <paramref name="groupId"/> and shows the group.</summary>
    public void Init(int groupId, List<int>? runeList)
    {
        m_groupId = groupId;
        m_runeList = runeList;
        Object.Activate(true);
    }

    /// <summary>Hides the group: it offers nothing until it is shown again.</summary>
    public void HideRune()
    {
        m_groupId = -1;
        m_runeList = null;
        Object.Activate(false);
    }

    protected override void OnEnabled()
    {
        m_onRemove ??= OnRemoveRuneIds;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, m_onRemove);
    }

    protected override void OnDisabled()
    {
        if (m_onRemove != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, m_onRemove);
        m_waitLoad = null;
    }

    /// <summary>The group a removal of runes names: its second element read as decimal text; none for shorter arrays or other text.</summary>
    public static bool TryRemovedGroup(object?[]? args, out int group)
    {
        group = 0;
        if (args is not { Length: >= 2 }) return false;
        var text = Convert.ToString(args[1], CultureInfo.InvariantCulture);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out group);
    }

    // [space number, group]: the group named is taken.
    private void OnRemoveRuneIds(object[] args)
    {
        if (m_groupId != -1 && TryRemovedGroup(args, out int group) && group == m_groupId) HideRune();
    }

    protected override void OnPlayerEnter()
    {
        if (m_groupId == -1) return;
        isEnter = true;
        if (IsLoadingScene())
        {
            if (m_waitLoad == null) m_waitLoad = StartRoutine(ShowAfterLoading());
            return;
        }
        ShowPanel();
    }

    private IEnumerator ShowAfterLoading()
    {
        while (IsLoadingScene()) yield return null;
        m_waitLoad = null;
        if (m_groupId != -1 && isEnter) ShowPanel();
    }

    private void ShowPanel() =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [PanelName, new DropRuneInfo(m_groupId, m_runeList)]);

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        isEnter = false;
        if (m_groupId == -1) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [PanelName]);
    }
}
