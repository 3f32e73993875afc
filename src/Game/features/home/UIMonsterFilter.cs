/*
 * Keeps a filtered list of ids, m_curList, and rebuilds it in place from m_homedefenceIDList.
 * OnAwake builds the toggles and wires them to SetIndex and the search button to Search; each of
 * these runs the other's reset, then fills the list and invokes m_changeEvent. The resets invoke
 * it as well, so one choice or search over a well-formed list calls back twice, first with the
 * full list and then with the result. SetHomedefenceIDList supplies the ids and the callback
 * without calling back itself.
 */
using System.Globalization;
using Engine;
using Game.Config;

namespace Game.Features;

/// <summary>The callback the filter panel calls whenever its filtered list changes.</summary>
public delegate void ChangeEvent();

/// <summary>
/// The pop-up that narrows the home-defence list: four rows of toggles (race, attribute, battle type, quality) and
/// a name search, each resetting the other. The owning script hands it the full list and a callback and reads the
/// filtered list back when called.
/// </summary>
public sealed class UIMonsterFilter : Behaviour
{
    /// <summary>
    /// A text's place in its array is also the value SetIndex compares with the config row, so the
    /// order must follow the table: the third race text stands for race 2. Place 0 means no
    /// condition.
    /// </summary>
    public static readonly string[] RaceTexts = ["全部", "兽族", "羽族", "元灵"];
    public static readonly string[] AttributeTexts = ["全部", "水", "雷", "火", "混沌"];
    public static readonly string[] BattleTypeTexts = ["全部", "近战", "远程"];
    public static readonly string[] QualityTexts = ["全部", "精良", "珍稀", "传说"];

    public List<object?> m_homedefenceIDList = new();
    public List<uint> m_curList = new();
    public string m_searchStr = "";
    public ChangeEvent? m_changeEvent;
    public int m_curRace, m_curAttribute, m_curBattleType, m_curQuality;

    private readonly List<UiToggle>[] m_rows = [new(), new(), new(), new()];
    private UiTextInput? m_input;
    private SceneObject? m_cancel;

    /// <summary>What the filter reads of a home-defence id: its name, rarity and its monster's race, attribute and battle type (our own seam).</summary>
    public readonly record struct DefenceRow(string Name, int Rarity, bool HasCreep, uint Race, uint Attribute, uint BattleType);

    public static Func<uint, DefenceRow?> Rows { get; set; } = DefaultRow;

    /// <summary>
    /// A missing row and an unavailable table both give null, which drops the id from searches and
    /// filters. A row whose monster is missing still comes back with HasCreep false, so a name
    /// search can find it.
    /// </summary>
    private static DefenceRow? DefaultRow(uint id)
    {
        try
        {
            var (row, found) = ConfigDataMP.GethomeDefence_base(id);
            if (!found) return null;
            var (creep, hasCreep) = ConfigDataMP.Getcreep_base(row.m_creepID);
            return new DefenceRow(row.m_name ?? "", row.m_rarity, hasCreep, creep.m_race, creep.m_attribute, creep.m_battleType);
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    public int Race => m_curRace;
    public int Attribute => m_curAttribute;
    public int BattleType => m_curBattleType;
    public int Quality => m_curQuality;
    public string SearchInput => m_searchStr;

    protected override void OnAwake()
    {
        var t = Transform;
        if (t.FindPath("Background")?.Object.Get<UiButton>() is { } back) back.Clicked?.AddListener(() => Object.Activate(false));
        string[] groups = ["Main/Race/ToggleGroup", "Main/Attribute/ToggleGroup", "Main/BattleType/ToggleGroup", "Main/Quality/ToggleGroup"];
        string[][] texts = [RaceTexts, AttributeTexts, BattleTypeTexts, QualityTexts];
        for (int row = 0; row < 4; row++)
        {
            var group = t.FindPath(groups[row]);
            var template = group?.FindPath("Toggle");
            if (group == null || template == null)
            {
                // The other rows are still built. An empty row is harmless later: ResetFilter
                // checks the count and the row's index stays 0 unless SetIndex is called directly.
                Log.Warning($"monster filter: the panel has no \"{groups[row]}/Toggle\"; that row stays empty");
                continue;
            }
            var set = group.Object.Get<ToggleSet>() ?? group.Object.Add<ToggleSet>();
            template.Object.Activate(false);
            for (int i = 0; i < texts[row].Length; i++)
            {
                var copy = SceneObject.Instantiate(template.Object, group);
                copy.Name = "Toggle" + i.ToString(CultureInfo.InvariantCulture);
                if (copy.Transform.FindPath("Text")?.Object.Get<UiText>() is { } label) label.Text = Game.Ui.LanguageManager.Instance.Translate(texts[row][i]);
                var toggle = copy.Get<UiToggle>() ?? copy.Add<UiToggle>();
                m_rows[row].Add(toggle);
                set.Register(toggle);
                // The loop variable is shared by all the listeners made in the loop, so each needs
                // its own copy; without it they would all see 4 once the loop ends, which is
                // outside m_rows.
                int r = row;
                toggle.ValueChanged?.AddListener(_ => OnToggleChanged(r));
                copy.Activate(true);
                // The listener is already attached, but a notification from this is harmless at
                // the start: index 0 equals the current choice and SetIndex returns at once.
                if (i == 0) toggle.IsOn = true;
            }
        }
        m_input = t.FindPath("Main/SearchField/SearchInput")?.Object.Get<UiTextInput>();
        m_cancel = t.FindPath("Main/SearchField/Cancel")?.Object;
        m_input?.ValueChanged?.AddListener(text => m_cancel?.Activate(!string.IsNullOrEmpty(text)));
        m_cancel?.Get<UiButton>()?.Clicked?.AddListener(OnReset);
        t.FindPath("Main/ResetBtn")?.Object.Get<UiButton>()?.Clicked?.AddListener(OnReset);
        t.FindPath("Main/SearchField/Search")?.Object.Get<UiButton>()?.Clicked?.AddListener(() =>
        {
            string text = m_input?.Text ?? "";
            // Pressing the button again with the same text does nothing. ResetSearch empties
            // m_searchStr, so after a toggle choice the same words can be searched again.
            if (text != m_searchStr) Search(text);
        });
    }

    private void OnReset()
    {
        ResetSearch();
        ResetFilter();
    }

    /// <summary>Takes the full list of home-defence ids and the callback; both lists start as the full list.</summary>
    public void SetHomedefenceIDList(List<object?>? list, ChangeEvent? func)
    {
        m_homedefenceIDList.Clear();
        m_curList.Clear();
        if (list != null)
        {
            m_homedefenceIDList.AddRange(list);
            // Entries that are no id are skipped here, while FullList rejects the whole list for
            // one of them; the first reset, search or choice then leaves m_curList empty.
            foreach (var v in list)
                if (TryId(v, out uint id)) m_curList.Add(id);
        }
        m_changeEvent = func;
    }

    public void SetOnOptionChanged(ChangeEvent? func) => m_changeEvent = func;

    /// <summary>
    /// Hands out the live list, which later changes clear and refill; a caller that wants to keep a
    /// result must copy it.
    /// </summary>
    public List<uint> GetCurList() => m_curList;

    /// <summary>The full list as ids; false (with the error logged) when an entry is not an unsigned 32-bit number.</summary>
    private bool FullList(out List<uint> ids)
    {
        ids = new List<uint>(m_homedefenceIDList.Count);
        foreach (var v in m_homedefenceIDList)
        {
            if (!TryId(v, out uint id))
            {
                Log.Error($"monster filter: the list entry \"{v}\" is no home-defence id; the filter stops");
                return false;
            }
            ids.Add(id);
        }
        return true;
    }

    /// <summary>
    /// Takes plain digits only, whatever the entry's type: the number 12.0 becomes "12" and passes,
    /// while 12.5, -1, null and text with spaces fail.
    /// </summary>
    private static bool TryId(object? v, out uint id) =>
        uint.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out id);

    private void Copy()
    {
        m_curList.Clear();
        if (FullList(out var ids)) m_curList.AddRange(ids);
    }

    /// <summary>
    /// Leaves the toggles and their indexes alone, which lets SetIndex call it after storing a new
    /// choice.
    /// </summary>
    public void ResetSearch()
    {
        m_searchStr = "";
        if (m_input != null) m_input.Text = "";
        m_cancel?.Activate(false);
        Copy();
        m_changeEvent?.Invoke();
    }

    public void ResetFilter()
    {
        // The indexes go to 0 first and the toggles then follow without notifying, so the reset
        // does not come back through OnToggleChanged.
        m_curRace = m_curAttribute = m_curBattleType = m_curQuality = 0;
        foreach (var row in m_rows)
            if (row.Count > 0) row[0].SetIsOnWithoutNotify(true);
        foreach (var row in m_rows)
            for (int i = 1; i < row.Count; i++) row[i].SetIsOnWithoutNotify(false);
        Copy();
        m_changeEvent?.Invoke();
    }

    /// <summary>Resets the toggles and lists every id whose name holds the text (exact case); an empty field gives the full list.</summary>
    public bool Search(string text)
    {
        // Must come before the fill, since it puts the full list into m_curList and calls back. On
        // a malformed list the method then returns with m_curList empty and no second callback.
        ResetFilter();
        m_curList.Clear();
        m_searchStr = text ?? "";
        if (!FullList(out var ids)) return false;
        // The input field's own text decides whether the search is empty; the argument decides
        // only when there is no field or its text is null. The names are always matched against
        // the argument.
        if (string.IsNullOrEmpty(m_input?.Text ?? m_searchStr)) m_curList.AddRange(ids);
        else
            foreach (var id in ids)
                if (Rows(id) is { } r && r.Name.Contains(m_searchStr, StringComparison.Ordinal)) m_curList.Add(id);
        m_changeEvent?.Invoke();
        return true;
    }

    private void OnToggleChanged(int row)
    {
        // Reads the row afresh instead of trusting the event, which may come from a toggle going
        // off. With none on there is no choice to apply, and the earlier one stays.
        int index = m_rows[row].FindIndex(t => t.IsOn);
        if (index < 0) return;
        SetIndex(row, index);
    }

    /// <summary>Chooses the index of a row (0 race, 1 attribute, 2 battle type, 3 quality) and filters by it; false when the full list is malformed.</summary>
    public bool SetIndex(int row, int index)
    {
        // Any row other than 0 to 2 counts as quality. The toggles are not moved, so a direct call
        // changes the filter but not what the panel shows.
        int current = row switch { 0 => m_curRace, 1 => m_curAttribute, 2 => m_curBattleType, _ => m_curQuality };
        if (index == current) return true;
        switch (row)
        {
            case 0: m_curRace = index; break;
            case 1: m_curAttribute = index; break;
            case 2: m_curBattleType = index; break;
            default: m_curQuality = index; break;
        }
        ResetSearch();
        m_curList.Clear();
        if (!FullList(out var ids)) return false;
        foreach (var id in ids)
        {
            // Conditions of all four rows must hold together: race 2 with quality 3 keeps only ids
            // whose monster has race 2 and whose own rarity is 3. Ids without a row or monster
            // drop out before any condition, even with all four at 0.
            if (Rows(id) is not { HasCreep: true } r) continue;
            if (m_curRace != 0 && m_curRace != r.Race) continue;
            if (m_curAttribute != 0 && m_curAttribute != r.Attribute) continue;
            if (m_curBattleType != 0 && m_curBattleType != r.BattleType) continue;
            if (m_curQuality != 0 && m_curQuality != r.Rarity) continue;
            m_curList.Add(id);
        }
        m_changeEvent?.Invoke();
        return true;
    }
}
