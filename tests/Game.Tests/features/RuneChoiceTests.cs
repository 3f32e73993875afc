/*
 * Tests picking a dropped rune from both ends: the panel that shows a group of three, and the
 * trigger in the world that opens it. Panel tests instantiate the shipped template, queue groups
 * with ShowUI and call the press and release handlers directly, then read the recorded Lua calls
 * and the events. The trigger test moves a player into range and sends the removal event that the
 * panel raises when a rune is taken. Hold time is measured on a clock owned by the test.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Net;
using Game.Tests.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Features;

/// <summary>The shipped rune panel on its own and the rune group's trigger: queue, tap and hold timing, hiding by group.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RuneChoiceTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly Game.Tests.Core.ConfigTableFixture m_tables = new();
    private readonly List<(string name, object?[] args)> m_script;
    /// <summary>
    /// Starts at 0 and moves only when a test adds to it; frames stepped by the host leave it
    /// alone.
    /// </summary>
    private float m_now;

    public RuneChoiceTests()
    {
        ViewEntityManager.Instance = m_views;
        var (lua, calls) = LuaCallRecorder.Create<LuaAvatar>();
        m_script = calls;
        m_views.PlayerEntity = new Avatar { id = 1, classType = ClassType.Avatar, luaAvatar = lua }.InWorld();
        UIDropRunePanel.RealTime = () => m_now;
        // Writes a rune table with the single row 501 into the fixture's folder, so that is the
        // only id whose name and description the tests can expect.
        File.WriteAllBytes(m_tables.Folder + "chs/rune_rune.txt", MessagePack.MessagePackSerializer.Serialize(
            new Game.Config.rune_runes { m_items = { [501] = new Game.Config.rune_rune { m_Id = 501, m_name = "烈焰符文", m_description = "灼烧" } } },
            Game.Config.ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// Parses the template from the repository's content folder, so a change to the shipped layout
    /// that breaks the panel's item references fails here. Each call gives a new panel with its own
    /// queue.
    /// </summary>
    private static UIDropRunePanel Panel()
    {
        const string path = "Assets/Res/ui/prefab/UIDropRunePanel.tmpl";
        var file = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", path);
        var node = TemplateReader.Parse(path, File.ReadAllBytes(file), _ => null, out var error);
        Assert.True(node != null, error);
        var obj = SceneObject.Instantiate(new ObjectTemplate(path, node!));
        return obj.Get<UIDropRunePanel>()!;
    }

    /// <summary>
    /// The panel names each item's object after the rune id it offers, so the names show which
    /// group is in front.
    /// </summary>
    private static string[] Names(UIDropRunePanel p) => [p.m_Item_1!.Object.Name, p.m_Item_2!.Object.Name, p.m_Item_3!.Object.Name];

    [Fact]
    public void ATapTakesTheRuneAndTheNextQueuedGroupComesToTheFront()
    {
        var panel = Panel();
        using var bus = new BusRecorder(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, EventDef.EVENT_UI_HIDE_UI);
        var first = new DropRuneInfo(1, [11, 12, 13]);
        var second = new DropRuneInfo(2, [21, 22, 23]);
        panel.ShowUI(first);
        panel.ShowUI(second);
        // An equal group already queued does not move.
        panel.ShowUI(first);
        // The newest group goes to the front: the second was shown last and is the one on the
        // items.
        Assert.Equal([second, first], panel.m_runeInfo);
        Assert.Equal(["21", "22", "23"], Names(panel));

        panel.OnItemPress(panel.m_Item_3!.Object);
        // 0.3 s between press and release still counts as a tap.
        m_now += 0.3f;
        panel.OnItemRelease(panel.m_Item_3.Object);
        var call = Assert.Single(m_script, c => c.name == nameof(LuaAvatar.GetRune));
        // Item 3 of the front group: group id 2 with rune 23.
        Assert.Equal(new object?[] { 2, 23 }, call.args);
        // The event carries two values, and the second is the group id. The first is 0 because the
        // avatar was made without a space number.
        Assert.Equal([[0u, 2]], bus.Of(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS));
        Assert.False(panel.m_BuffIntroPanel!.ActiveInTree);
        Assert.Equal(["11", "12", "13"], Names(panel));

        // The last group's rune closes the panel.
        panel.OnItemPress(panel.m_Item_1!.Object);
        panel.OnItemRelease(panel.m_Item_1.Object);
        Assert.Equal([["UIDropRunePanel"]], bus.Of(EventDef.EVENT_UI_HIDE_UI));
        Assert.Empty(panel.m_runeInfo);
    }

    [Fact]
    public void AHoldShowsTheDescriptionAndTakesNothing()
    {
        var panel = Panel();
        panel.ShowUI(new DropRuneInfo(1, [501, 502, 503]));
        panel.OnItemPress(panel.m_Item_1!.Object);
        // The description comes up during these frames, while m_now stands still; the second added
        // afterwards is what makes the release count as a hold.
        m_host.Step(40);
        m_now += 1;
        Assert.True(panel.m_BuffIntroPanel!.ActiveInTree);
        Assert.Equal(("烈焰符文", "灼烧"), (panel.m_NameText!.Text, panel.m_IntroText!.Text));
        panel.OnItemRelease(panel.m_Item_1.Object);
        Assert.False(panel.m_BuffIntroPanel.ActiveInTree);
        Assert.DoesNotContain(m_script, c => c.name == nameof(LuaAvatar.GetRune));
        // The group stays queued, so the player can read a description and still choose.
        Assert.Single(panel.m_runeInfo);
    }

    // A short group would leave the last group's ids on the items, and a tap would ask for an old rune under
    // the new group: the items are cleared and taps refused instead.
    [Fact]
    public void AGroupOfFewerThanThreeRunesClearsTheItemsAndRefusesTaps()
    {
        var panel = Panel();
        panel.ShowUI(new DropRuneInfo(1, [11, 12, 13]));
        panel.ShowUI(new DropRuneInfo(2, [21, 22]));
        // The two valid ids are not shown either; all three items take the name "Null".
        Assert.Equal(["Null", "Null", "Null"], Names(panel));
        panel.OnItemPress(panel.m_Item_1!.Object);
        panel.OnItemRelease(panel.m_Item_1.Object);
        Assert.DoesNotContain(m_script, c => c.name == nameof(LuaAvatar.GetRune));
    }

    [Fact]
    public void EntryOpensThePanelAfterLoadingAndTheTakenGroupHidesEveryTriggerOfIt()
    {
        var player = new SceneObject("player").Add<ViewAvatar>();
        m_views.Player = player;
        player.m_characterController = player.Object.Add<CharacterMover>();
        // The player starts far from the triggers, so the later move to the origin is a real
        // entry.
        player.Transform.Position = new Vector3(50, 0, 0);
        BaseTrigger.PlayerMover = () => player.m_characterController;
        bool loading = true;
        OnRuneTrigger.IsLoadingScene = () => loading;
        var a = new SceneObject("Rune_4").Add<OnRuneTrigger>();
        a.Init(4, [1, 2, 3]);
        var b = new SceneObject("Rune_4b").Add<OnRuneTrigger>();
        // Placed 20 units away, like the trigger of group 5 on the other side, so that only the
        // first trigger is entered.
        b.Transform.Position = new Vector3(20, 0, 0);
        b.Init(4, [1, 2, 3]);
        var other = new SceneObject("Rune_5").Add<OnRuneTrigger>();
        other.Transform.Position = new Vector3(-20, 0, 0);
        other.Init(5, [1, 2, 3]);
        using var bus = new BusRecorder(EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI);
        player.Transform.Position = Vector3.Zero;
        m_host.Step(3);
        // The player is already inside, but the panel must wait for loading to end.
        Assert.Empty(bus.Of(EventDef.EVENT_UI_SHOW_UI));
        loading = false;
        // The entry made during loading is kept: the panel opens now although the player has not
        // moved.
        m_host.Step(2);
        var shown = Assert.Single(bus.Of(EventDef.EVENT_UI_SHOW_UI));
        Assert.Equal("UIDropRunePanel", shown[0]);
        Assert.Equal(new DropRuneInfo(4, a.m_runeList), shown[1]);

        // Event 69 [space, "4"]: both triggers of group 4 hide, group 5 stays; a short array is ignored.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, [4]);
        // One value is too short to hold a group id, so the 4 in it is not taken for one.
        Assert.Equal(4, a.m_groupId);
        // The group id arrives as text here, while the panel sends it as an int.
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_REMOVE_RUNE_IDS, [1u, "4"]);
        // A hidden trigger has its group id set to -1, so it no longer matches a later removal of
        // group 4.
        Assert.Equal((-1, -1, 5), (a.m_groupId, b.m_groupId, other.m_groupId));
        Assert.False(a.Object.ActiveInTree);
        Assert.True(other.Object.ActiveInTree);
    }
}
