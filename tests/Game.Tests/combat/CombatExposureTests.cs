/*
 * Runs Lua chunks in a fresh LuaEnv and compares what they reach through CS with the host's own
 * objects and types. One test resolves each listed name, one drives the skill-key script with
 * scripted key presses and watches the event bus, and one reads the current BattleManager from
 * Lua. The last two replace static instances and reset EventMgr, so they restore both in their
 * finally blocks.
 */
using Game.Core;
using Game.Entity;
using Game.Combat;
using Ravel;

namespace Game.Tests.Combat;

/// <summary>The combat classes the scripts reach, checked from a fresh environment.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CombatExposureTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    public static TheoryData<string, Type> Names => new()
    {
        { "BattleManager", typeof(BattleManager) },
        { "ClientSkill", typeof(ClientSkill) },
        { "SkillTag", typeof(SkillTag) },
        { "TargetType", typeof(TargetType) },
        { "TargetStage", typeof(TargetStage) },
        { "ChargeBar", typeof(ChargeBar) },
        { "ViewEntity", typeof(ViewEntity) },
        { "ViewAvatar", typeof(ViewAvatar) },
        { "ViewEntityManager", typeof(ViewEntityManager) },
        { "Engine.Input", typeof(Engine.Input) },
        { "Engine.Key", typeof(Engine.Key) },
        { "Engine.DecalProjector", typeof(Engine.DecalProjector) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNameIsTheHostType(string name, Type type)
    {
        // The and/or form returns nil for an unresolved name instead of passing nil to typeof, so
        // a missing class fails at Assert.Same with a null.
        var r = env.DoString($"local c = CS.{name}; return c ~= nil and typeof(c) or nil")!;
        Assert.Same(type, r[0]);
    }

    [Fact]
    public void TheSkillKeysPressTheSlotsSkillAndTabAsksForTheNextTarget()
    {
        using var host = new Engine.HeadlessHost();
        EventMgr.ResetForTests();
        var views = new ViewEntityManager();
        ViewEntityManager.Instance = views;
        var player = new Engine.SceneObject("p").Add<ViewAvatar>();
        views.Player = player;
        var seen = new List<(EventDef, object[])>();
        // Both listeners append to one list, which keeps the order between the two events as well
        // as within each.
        EventDelegate press = a => seen.Add((EventDef.EVENT_UI_PRESS_SKILL, a)), next = a => seen.Add((EventDef.EVENT_UI_EXCHANGE_TARGET, a));
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_PRESS_SKILL, press);
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_EXCHANGE_TARGET, next);
        try
        {
            // Climbs from the test assembly's folder until a parent holds content/Lua. Backslashes
            // in the path are then turned into slashes, because Lua would read them as escapes
            // inside the quoted string.
            var dir = Path.GetDirectoryName(typeof(CombatExposureTests).Assembly.Location)!;
            while (!Directory.Exists(Path.Combine(dir, "content", "Lua"))) dir = Path.GetDirectoryName(dir)!;
            env.DoString("package.path = '" + Path.Combine(dir, "content", "Lua").Replace("\\", "/") + "/?.lua;' .. package.path");
            // The script reads its skills from this global. Key 1 takes the first entry, so the
            // event carries skill 1001 with slotID 0, and both entries end up in the player's
            // m_equipSkills.
            env.DoString("PlayerEquipSkillIds = { 1001, 1002 }");
            host.ScriptedInput.PressKey(Engine.Key.Alpha1);
            host.Step();
            env.DoString("require('UI/SkillKeys').Update()");
            // The release of key 1 and the press of Tab fall into the same step, so the second
            // Update sends two events: the skill press again, now with false as its second
            // argument, then the target exchange.
            host.ScriptedInput.ReleaseKey(Engine.Key.Alpha1);
            host.ScriptedInput.PressKey(Engine.Key.Tab);
            host.Step();
            env.DoString("require('UI/SkillKeys').Update()");
            Assert.Equal([EventDef.EVENT_UI_PRESS_SKILL, EventDef.EVENT_UI_PRESS_SKILL, EventDef.EVENT_UI_EXCHANGE_TARGET], seen.Select(s => s.Item1));
            var skill = Assert.IsType<ClientSkill>(seen[0].Item2[0]);
            Assert.Equal((1001u, 0), (skill.id, skill.slotID));
            Assert.Equal(2, player.m_equipSkills.Count);
            Assert.Equal(true, seen[0].Item2[1]);
            Assert.Equal(false, seen[1].Item2[1]);
        }
        finally
        {
            ViewEntityManager.Instance = null;
            EventMgr.ResetForTests();
        }
    }

    [Fact]
    public void ScriptsReachTheDispatcherAndItsCurrentNpc()
    {
        EventMgr.ResetForTests();
        var battle = new BattleManager();
        var before = BattleManager.Instance;
        BattleManager.Instance = battle;
        try
        {
            // m_curNpc is compared inside Lua, so the script itself must see the host's null as
            // nil.
            var r = env.DoString("local b = CS.BattleManager.Instance; return b ~= nil, b.m_curNpc == nil, b.enableClickRaycast")!;
            Assert.Equal((true, true, true), ((bool)r[0]!, (bool)r[1]!, (bool)r[2]!));
        }
        finally
        {
            // The earlier instance goes back before this one is disposed, so the static never
            // points at a disposed manager.
            BattleManager.Instance = before;
            battle.Dispose();
            EventMgr.ResetForTests();
        }
    }
}
