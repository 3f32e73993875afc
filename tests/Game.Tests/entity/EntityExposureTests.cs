/*
 * Checks that scripts can reach the entity types by name through the CS table, and that a value
 * type's methods and a constant work from script. Each case runs a short chunk in its own script
 * environment and compares what comes back with the C# side.
 */
using Ravel;

namespace Game.Tests.Entity;

/// <summary>The state classes the scripts reach, checked from a fresh environment.</summary>
public sealed class EntityExposureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no script state passes from one
    /// name to the next.
    /// </summary>
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// The key is the name as a script writes it, the value the type it must resolve to. Renaming a
    /// class in C# changes only the typeof side, so the string left behind makes its case fail.
    /// </summary>
    public static TheoryData<string, Type> Names => new()
    {
        { "StateData", typeof(Game.Entity.StateData) },
        { "State", typeof(Game.Entity.State) },
        { "IdleState", typeof(Game.Entity.IdleState) },
        { "CharacterAI", typeof(Game.Entity.CharacterAI) },
        { "MonsterAI", typeof(Game.Entity.MonsterAI) },
        { "ConflictTable", typeof(Game.Entity.ConflictTable) },
        { "AniName", typeof(Game.Entity.AniName) },
        { "CHARACTER_STATE", typeof(Game.Entity.CHARACTER_STATE) },
        { "CharacterFullState", typeof(Game.Entity.CharacterFullState) },
        { "ViewEntityManager", typeof(Game.Entity.ViewEntityManager) },
        { "ViewMonster", typeof(Game.Entity.ViewMonster) },
        { "ViewNPCBase", typeof(Game.Entity.ViewNPCBase) },
        { "ViewNPC", typeof(Game.Entity.ViewNPC) },
        { "ViewBarrier", typeof(Game.Entity.ViewBarrier) },
        { "BarrierType", typeof(Game.Entity.BarrierType) },
        { "ViewPlunderPet", typeof(Game.Entity.ViewPlunderPet) },
        { "ViewWhale", typeof(Game.Entity.ViewWhale) },
        { "ViewPet", typeof(Game.Entity.ViewPet) },
        { "ViewSummon", typeof(Game.Entity.ViewSummon) },
        { "ViewCollection", typeof(Game.Entity.ViewCollection) },
        { "ViewCrop", typeof(Game.Entity.ViewCrop) },
        { "ViewIdolum", typeof(Game.Entity.ViewIdolum) },
        { "ViewOccupationPoint", typeof(Game.Entity.ViewOccupationPoint) },
        { "ClientPatrolNPC", typeof(Game.Entity.ClientPatrolNPC) },
        { "ViewCreation", typeof(Game.Entity.ViewCreation) },
        { "ViewDuelFlag", typeof(Game.Entity.ViewDuelFlag) },
        { "ViewBuffPoint", typeof(Game.Entity.ViewBuffPoint) },
        { "ViewRelivePoint", typeof(Game.Entity.ViewRelivePoint) },
        { "MonsterArrangeData", typeof(Game.Entity.MonsterArrangeData) },
        { "ViewClientPet", typeof(Game.Entity.ViewClientPet) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNameIsTheHostType(string name, Type type)
    {
        // A nil name returns nil instead of going into typeof, so a missing type shows up as a
        // failed comparison.
        var r = env.DoString($"local c = CS.{name}; return c ~= nil and typeof(c) or nil")!;
        Assert.Same(type, r[0]);
    }

    [Fact]
    public void ScriptsSetAndReadStateBits()
    {
        // Bit 64 is the lowest bit of the second word (64 - 64 = 0), so setting it makes bit64_127
        // equal 1. The reads use the value SetState returns.
        var r = env.DoString("local s = CS.StateData(0, 0):SetState(64, 1) return s.bit64_127, s:HasState(64), CS.AniName.idleNormal")!;
        Assert.Equal((1L, true, "idle01"), (Convert.ToInt64(r[0]), (bool)r[1]!, (string)r[2]!));
    }
}
