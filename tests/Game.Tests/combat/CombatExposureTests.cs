using Game.Core;
using Game.Entity;
using Game.Fight;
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
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNameIsTheHostType(string name, Type type)
    {
        var r = env.DoString($"local c = CS.{name}; return c ~= nil and typeof(c) or nil")!;
        Assert.Same(type, r[0]);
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
            var r = env.DoString("local b = CS.BattleManager.Instance; return b ~= nil, b.m_curNpc == nil, b.enableClickRaycast")!;
            Assert.Equal((true, true, true), ((bool)r[0]!, (bool)r[1]!, (bool)r[2]!));
        }
        finally
        {
            BattleManager.Instance = before;
            battle.Dispose();
            EventMgr.ResetForTests();
        }
    }
}
