using Engine;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Util;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewRelationsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();

    public ViewRelationsTests()
    {
        // Force 1 (players): friends with players, hostile to force 2. Force 2 (monsters): the reverse, and
        // force 3 is an NPC to it. Force 4 (a camp a player can join): hostile to players.
        m_tables.Keyed("creep_force.txt", new()
        {
            [1] = [1u, "player", 1, 2, 1, 1, 0, 4],
            [2] = [2u, "monster", 2, 1, 0, 0, 0, 4],
            [4] = [4u, "camp", 2, 2, 0, 0, 0, 0],
        });
    }

    public void Dispose()
    {
        m_tables.Dispose();
        m_host.Dispose();
    }

    private static ViewEntity View(int id, int force) => new SceneObject("v" + id).Add<ViewEntity>() is var v
        ? (v.m_id = id, v.m_entity = new EntityCommon { id = id, force = force }, v).v : null!;

    [Theory]
    [InlineData(1, 1, true, false)]
    [InlineData(1, 2, false, true)]
    [InlineData(2, 1, false, true)]
    [InlineData(0, 2, false, false)]     // no force: no relation
    [InlineData(9, 2, false, false)]     // a force without a record: the empty record's zeros
    public void TheForceTableDecidesFriendAndFoe(int own, int other, bool friend, bool monster)
    {
        var a = View(1, own);
        var b = View(2, other);
        Assert.Equal((friend, monster), (a.IsFriend(GameSceneType.ST_In_Dungeon, b), a.IsMonster(b)));
        Assert.True(a.IsFriend(GameSceneType.ST_In_Dungeon, a));
        Assert.False(a.IsMonster(a));
    }

    // A view whose force changes at run time (a camp joined) reads the new force's record, not the first one.
    [Fact]
    public void AForceChangeReadsTheNewForcesRecord()
    {
        var player = View(1, 1);
        var other = View(2, 1);
        Assert.True(player.IsFriend(GameSceneType.ST_In_Dungeon, other));
        player.m_entity!.force = 4;
        Assert.False(player.IsFriend(GameSceneType.ST_In_Dungeon, other));
        Assert.True(player.IsMonster(other));
    }
}
