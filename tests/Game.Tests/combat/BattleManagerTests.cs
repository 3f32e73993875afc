/*
 * Checks how the combat dispatcher reads event arguments, what it logs, and how it behaves when
 * switched off and on. Each test sends events over the shared bus and looks at the resulting view,
 * at the listeners further on, or at the captured warnings. The manager reads its time from m_now,
 * so tests can pass the ten-second log limit without waiting. The bus is reset before the manager
 * is built and again after everything is disposed.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;
using LogCapture = Game.Tests.Login.LogCapture;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class BattleManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly BattleManager m_battle;
    private readonly LogCapture m_log = new();
    /// <summary>
    /// The clock lambda reads this field at each call, so raising it moves the manager's time
    /// forward.
    /// </summary>
    private double m_now = 100;

    public BattleManagerTests()
    {
        EventMgr.ResetForTests();
        GameTime.FixedDelta = 0.02f;
        ViewEntityManager.Instance = m_views;
        TestEntities.Ground();
        m_battle = new BattleManager { Clock = () => m_now };
    }

    public void Dispose()
    {
        m_battle.Dispose();
        m_log.Dispose();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private ViewEntity Monster(int id) =>
        m_views.CreateViewEntity(new EntityCommon { id = id, classType = ClassType.Monster, position = new Vector3(0, 0, 0) }.InWorld())!;

    /// <summary>
    /// An object array passed as args is handed on as it is, not wrapped in another array. The
    /// cool-down test relies on this when it compares array instances.
    /// </summary>
    private static void Send(EventDef id, params object[] args) => EventMgr.Instance.SendEvent(id, args);

    private List<string> Warnings => m_log.Lines.Where(l => l.StartsWith("combat dispatcher", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Whole-valued floats and unsigned types are included: what counts is that the value fits an
    /// int, not its boxed type.
    /// </summary>
    public static TheoryData<object> BoxedIds => new() { 7, 7L, 7.0, (byte)7, (uint)7, (short)7, 7f, (ulong)7 };

    [Theory]
    [MemberData(nameof(BoxedIds))]
    public void TheViewIdIsReadFromAnyBoxedNumberThatFits(object id)
    {
        var view = Monster(7);
        Send(EventDef.EVENT_NET_ON_DIRECTION_CHANGED, id);
        // The entity keeps its heading in Z, while the view shows it as the Y angle.
        view.m_entity!.direction = new Vector3(0, 0, 45);
        Send(EventDef.EVENT_NET_ON_DIRECTION_CHANGED, id);
        Assert.Equal(45, view.Transform.EulerAngles.Y, 0.01f);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Text, numbers outside the int range on both sides (1e20 and -2^40), NaN, null and a plain
    /// object; none of them gives an id.
    /// </summary>
    public static TheoryData<object?> UnreadableIds => new() { "7", 1e20, double.NaN, -1L << 40, null, new object() };

    [Theory]
    [MemberData(nameof(UnreadableIds))]
    public void AnIdThatDoesNotConvertIsDroppedAndLogged(object? id)
    {
        var view = Monster(7);
        view.m_entity!.direction = new Vector3(0, 0, 45);
        // The id is wrapped in an array first, because a bare null would be taken as the whole
        // argument array and not as one null argument.
        Send(EventDef.EVENT_NET_ON_DIRECTION_CHANGED, new[] { id }!);
        Assert.NotEqual(45, view.Transform.EulerAngles.Y, 0.01f);
        Assert.Single(Warnings);
    }

    [Fact]
    public void UnconvertedArraysAreLoggedAtMostOncePerIdInTenSeconds()
    {
        Monster(7);
        for (int i = 0; i < 5; i++) Send(EventDef.EVENT_NET_ON_SET_POSITION, 7, "not a vector");
        Send(EventDef.EVENT_NET_ON_SET_DIRECTION, 7);                       // another id has its own allowance
        // Five bad positions give one warning and the direction event without its vector gives
        // another.
        Assert.Equal(2, Warnings.Count);
        m_now += 9.9;
        Send(EventDef.EVENT_NET_ON_SET_POSITION, 7, "not a vector");
        Assert.Equal(2, Warnings.Count);
        // 9.9 + 0.2 = 10.1 seconds since the first warning, so the position event may log again.
        m_now += 0.2;
        Send(EventDef.EVENT_NET_ON_SET_POSITION, 7, "not a vector");
        Assert.Equal(3, Warnings.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AShortArrayIsIgnored(int count)
    {
        // The direction event needs an id and a vector. Even with the id of an existing view, one
        // argument is too few and the view must not turn.
        object[] args = count == 0 ? [] : [7];
        var view = Monster(7);
        var before = view.Transform.EulerAngles;
        Send(EventDef.EVENT_NET_ON_SET_DIRECTION, args);
        Assert.Equal(before, view.Transform.EulerAngles);
    }

    [Fact]
    public void MissingAndDestroyedViewsAreDroppedSilently()
    {
        var view = Monster(7);
        EngineObject.DestroyNow(view);
        Send(EventDef.EVENT_NET_ON_SET_DIRECTION, 7, new Vector3(0, 0, 30));
        Send(EventDef.EVENT_NET_ON_SET_POSITION, 99, new Vector3(1, 0, 1));
        Send(EventDef.EVENT_NET_ON_SET_STATE, 99);
        // The arguments are well formed in all three sends, so a missing view alone is no reason
        // to log.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ASkillCoolDownReachesTheUiWithOrWithoutAView()
    {
        Monster(7);
        var seen = new List<object[]>();
        EventDelegate ui = a => seen.Add(a);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_SKILL_UPDATE_CD, ui);
        object[] withView = [7, 1001u], withoutView = [8, 1002u];
        Send(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, withView);
        Send(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, withoutView);
        Send(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, 9);                      // short: not sent on
        Assert.Equal(2, seen.Count);
        // Assert.Same demands the very array that was sent, so the dispatcher passes it on without
        // building a new one. Id 8 has no view and is passed on too.
        Assert.Same(withView, seen[0]);
        Assert.Same(withoutView, seen[1]);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_ON_SKILL_UPDATE_CD, ui);
    }

    [Fact]
    public void AfterDisableAndEnableEachEventReachesEachHandlerOnce()
    {
        int seen = 0;
        EventDelegate ui = _ => seen++;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ON_SKILL_UPDATE_CD, ui);
        m_battle.Disable();
        Send(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, 7, 1u);
        Assert.Equal(0, seen);                                               // lost while disabled
        m_battle.Enable();
        // Enabling twice must not register the handlers twice, or the next event would raise the
        // count to 2.
        m_battle.Enable();
        Send(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, 7, 1u);
        Assert.Equal(1, seen);
        m_battle.Disable();
        // Calls are not counted: after two disables a single enable is enough to receive events
        // again.
        m_battle.Disable();
        m_battle.Enable();
        Send(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, 7, 1u);
        Assert.Equal(2, seen);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheTapSwitchTakesOnlyABoxedBoolean(bool value, bool expected)
    {
        Send(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, value);
        Assert.Equal(expected, m_battle.enableClickRaycast);
        // A boxed 1 is ignored and not read as true. The false case shows it, since the switch
        // stays off.
        Send(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, 1);
        Assert.Equal(expected, m_battle.enableClickRaycast);
    }

    [Fact]
    public void LeaveWorldRunsBeforeTheScriptsBeforeHook()
    {
        var order = new List<string>();
        var entity = new EntityCommon { id = 5, classType = ClassType.Monster }.InWorld();
        m_views.CreateViewEntity(entity);
        LuaSendEventDelegate hook = (_, id, _) => { if (id == (uint)EventDef.EVENT_NET_ON_LEAVE_WORLD) order.Add(m_views.GetViewEntityByID(5) == null ? "gone" : "there"); };
        // The same hook is given as the before and the after hook, so it adds two entries. The
        // first is already "gone", which means the view was removed before the scripts heard of
        // the event.
        EventMgr.Instance.SetLuaMgrInfo(new object(), hook, hook);
        Send(EventDef.EVENT_NET_ON_LEAVE_WORLD, entity);
        Assert.Equal(["gone", "gone"], order);
        EventMgr.Instance.SetLuaMgrInfo(null, null, null);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(1, true)]
    [InlineData(0.0, false)]
    [InlineData("True", true)]
    [InlineData("false", false)]
    public void DungeonTimeFreezeTakesAnyBoolean(object value, bool expected)
    {
        var post = new SceneObject("post").Add<Nimbrel.PostProcess.PostProcessManager>();
        // Both flags start as the opposite of the expected value, so a match can come only from
        // the event.
        post.CachedDunTimeFreezeFlag = post.IsInDunTimeFreeze = !expected;
        Send(EventDef.EVENT_ON_DUN_TIME_FREEZE_CHANGED, value);
        Assert.Equal(expected, post.CachedDunTimeFreezeFlag);
        Assert.Equal(expected, post.IsInDunTimeFreeze);
        Send(EventDef.EVENT_ON_DUN_TIME_FREEZE_CHANGED, "yes");                 // not a boolean: unchanged, logged
        Assert.Equal(expected, post.IsInDunTimeFreeze);
        Assert.Single(Warnings);
    }

    [Fact]
    public void ARecordLogWithoutADecimalIdIsDroppedAndLogged()
    {
        // The id travels as text and must be all digits; the letter in 12a makes the event fail to
        // convert, which costs one warning.
        Send(EventDef.EVENT_NET_SEND_RECORDLOG, "12a", "{}");
        Assert.Single(Warnings);
    }

    [Fact]
    public void EveryRowIsOnTheBusOnce()
    {
        // A repeated id would make the distinct count smaller than the number of rows.
        Assert.Equal(m_battle.Rows.Count, m_battle.Rows.Select(r => r.Id).Distinct().Count());
    }
}
