/*
 * Drives the home-defence filter through its own toggles, buttons and text input, on a panel tree
 * built in the constructor rather than loaded from a template. The constructor replaces the static
 * row source with four known monsters, hands the filter five ids and records the current list at
 * each callback. Tests then flip toggles or search and compare the resulting ids. Because the row
 * source is static, global state is reset around each test.
 */
using Engine;
using Game.Core;
using Game.Features;
using Row = Game.Features.UIMonsterFilter.DefenceRow;

namespace Game.Tests.Features;

/// <summary>The home-defence filter on a code-built panel: toggle rows by race, attribute, battle type and quality, the name search, and how each resets the other.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MonsterFilterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly UIMonsterFilter m_filter;
    private readonly SceneObject m_panel = new("UIMonsterFilter");
    /// <summary>
    /// One entry for each callback, holding the ids the filter listed at that moment.
    /// </summary>
    private readonly List<List<uint>> m_calls = new();

    public MonsterFilterTests()
    {
        GlobalState.ResetAll();
        // The tests fix the meaning of two numbers: the second value is matched by the Quality row
        // and the fifth by the Attribute row. Id 4 carries false and zeros, and id 9 falls through
        // to null, so the list holds two entries that no filtered result contains.
        UIMonsterFilter.Rows = id => id switch
        {
            1 => new Row("赤炎狼", 1, true, 1, 3, 1),
            2 => new Row("青羽鹰", 2, true, 2, 1, 2),
            3 => new Row("赤羽鹤", 3, true, 2, 3, 2),
            4 => new Row("无兽", 1, false, 0, 0, 0),
            _ => null,
        };
        // The panel stays off until its tree is complete and the filter is added, so the filter
        // becomes active only when the children it looks up exist.
        m_panel.Activate(false);
        Child("Background").Add<UiButton>();
        foreach (var row in new[] { "Race", "Attribute", "BattleType", "Quality" })
        {
            // Only one toggle per row is built here; the numbered ones that the tests read,
            // Toggle0 and up, come from the filter.
            var toggle = Child($"Main/{row}/ToggleGroup/Toggle");
            toggle.Add<UiToggle>();
            Under(toggle, "Text").Add<UiText>();
        }
        Child("Main/SearchField/SearchInput").Add<UiTextInput>();
        Child("Main/SearchField/Cancel").Add<UiButton>();
        Child("Main/SearchField/Search").Add<UiButton>();
        Child("Main/ResetBtn").Add<UiButton>();
        m_filter = m_panel.Add<UIMonsterFilter>();
        m_panel.Activate(true);
        // The spread copies the list, so a later filter pass cannot change what an earlier
        // callback recorded.
        m_filter.SetHomedefenceIDList([1u, 2u, 3u, 4u, 9u], () => m_calls.Add([.. m_filter.GetCurList()]));
    }

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Walks the path from the panel and creates only the segments that are missing, so
    /// "Main/SearchField/Cancel" joins the Main and SearchField made by earlier calls.
    /// </summary>
    private SceneObject Child(string path)
    {
        var at = m_panel;
        foreach (var name in path.Split('/'))
            at = at.Transform.FindPath(name)?.Object ?? Under(at, name);
        return at;
    }

    private static SceneObject Under(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Index 0 is the row's "all" choice; a missing toggle throws here instead of returning null.
    /// </summary>
    private UiToggle Toggle(string row, int index) => m_panel.Transform.FindPath($"Main/{row}/ToggleGroup/Toggle{index}")!.Object.Get<UiToggle>()!;

    private T At<T>(string path) where T : Component => m_panel.Transform.FindPath(path)!.Object.Get<T>()!;

    [Fact]
    public void TheRowsAreBuiltWithTheirTextsAndTheFirstToggleOn()
    {
        Assert.Equal("羽族", m_panel.Transform.FindPath("Main/Race/ToggleGroup/Toggle2/Text")!.Object.Get<UiText>()!.Text);
        Assert.Equal("混沌", m_panel.Transform.FindPath("Main/Attribute/ToggleGroup/Toggle4/Text")!.Object.Get<UiText>()!.Text);
        Assert.True(Toggle("Quality", 0).IsOn);
        Assert.Equal([1u, 2u, 3u, 4u, 9u], m_filter.GetCurList());
    }

    [Fact]
    public void ARaceLeavesItsMonstersAndAllRestoresTheFullListEachChangeCallingBackTwice()
    {
        Toggle("Race", 2).IsOn = true;
        Assert.Equal(2, m_filter.Race);
        // The record has not been cleared since the constructor, so it covers the whole run so
        // far: the first callback saw the full list, the second the filtered one.
        Assert.Equal([[1u, 2u, 3u, 4u, 9u], [2u, 3u]], m_calls);
        Toggle("Attribute", 3).IsOn = true;
        Assert.Equal([3u], m_filter.GetCurList());
        m_calls.Clear();
        // Clearing the race leaves attribute 3 in force, which ids 1 and 3 have.
        Toggle("Race", 0).IsOn = true;
        Assert.Equal([1u, 3u], m_filter.GetCurList());
        Toggle("Attribute", 0).IsOn = true;
        // With both rows back at 0 the filter still passes over the rows, so 4 and 9 stay out,
        // unlike in the list as first given.
        Assert.Equal([1u, 2u, 3u], m_filter.GetCurList());
    }

    [Fact]
    public void ASearchAfterAFilterResetsEveryRowAndSearchesTheSameTextOnce()
    {
        Toggle("Quality", 3).IsOn = true;
        Assert.Equal([3u], m_filter.GetCurList());
        At<UiTextInput>("Main/SearchField/SearchInput").Text = "赤";
        // Typing alone brings up the cancel button; no search has run yet.
        Assert.True(m_panel.Transform.FindPath("Main/SearchField/Cancel")!.Object.SelfActive);
        m_calls.Clear();
        At<UiButton>("Main/SearchField/Search").Click();
        Assert.Equal(0, m_filter.Quality);
        Assert.True(Toggle("Quality", 0).IsOn);
        // Id 1 has quality 1, so its presence proves that the earlier quality 3 no longer narrows
        // the search.
        Assert.Equal([1u, 3u], m_filter.GetCurList());
        Assert.Equal("赤", m_filter.SearchInput);
        int calls = m_calls.Count;
        At<UiButton>("Main/SearchField/Search").Click();
        // The unchanged callback count shows that repeating the same text does no new work.
        Assert.Equal(calls, m_calls.Count);
        // Reset gives back the full list with the id that has no row.
        At<UiButton>("Main/ResetBtn").Click();
        Assert.Equal([1u, 2u, 3u, 4u, 9u], m_filter.GetCurList());
        Assert.Equal("", m_filter.SearchInput);
        Assert.False(m_panel.Transform.FindPath("Main/SearchField/Cancel")!.Object.SelfActive);
    }

    [Fact]
    public void AnEmptySearchGivesTheFullListAndNoListLeavesBothEmpty()
    {
        Assert.True(m_filter.Search(""));
        Assert.Equal([1u, 2u, 3u, 4u, 9u], m_filter.GetCurList());
        m_filter.SetHomedefenceIDList(null, null);
        Assert.Empty(m_filter.GetCurList());
        Assert.Empty(m_filter.m_homedefenceIDList);
    }

    [Fact]
    public void AnEntryThatIsNoIdMakesTheFilterFail()
    {
        // The list takes plain objects, so a string can get in; both the filter and the search
        // then report failure by returning false.
        m_filter.SetHomedefenceIDList([1u, "wolf"], null);
        Assert.False(m_filter.SetIndex(0, 1));
        Assert.False(m_filter.Search("x"));
    }

    [Fact]
    public void TheBackgroundHidesThePanel()
    {
        At<UiButton>("Background").Click();
        Assert.False(m_panel.SelfActive);
    }
}
