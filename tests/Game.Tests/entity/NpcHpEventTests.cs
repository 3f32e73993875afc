/*
 * Checks when a new HpMax on an NPC sends the HP change event to the screen. The constructor
 * installs a view manager whose player has id 1 and target 40, and the test varies the NPC's id
 * and host against those two numbers. Dispose clears the static manager again.
 */
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class NpcHpEventTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly ViewAvatar m_player;

    public NpcHpEventTests()
    {
        ViewEntityManager.Instance = m_views;
        m_player = new SceneObject("player").Add<ViewAvatar>();
        m_player.m_entity = new Avatar { id = 1, selectedTargetId = 40 }.InWorld();
        m_views.Player = m_player;
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    /// <summary>
    /// Id 40 matches the player's target and host 1 matches the player's own id. Id 41 with host 0
    /// or 9 matches neither, so the maximum is stored but no event goes out.
    /// </summary>
    [Theory]
    [InlineData(40, 0, true)]
    [InlineData(41, 1, true)]
    [InlineData(41, 0, false)]
    [InlineData(41, 9, false)]
    public void ANewMaximumReachesTheScreenForThePlayersTargetAndUnitsOnly(int id, int host, bool sent)
    {
        var npc = new SceneObject("npc").Add<ViewNPC>();
        npc.m_id = id;
        npc.m_entity = new EntityCommon { id = id, hostId = host }.InWorld();
        using var bus = new BusRecorder(EventDef.EVENT_UI_CHANGE_HP);
        npc.HpMax = 500;
        Assert.Equal(500, npc.HpMax);
        Assert.Equal(sent ? [[npc]] : [], bus.Of(EventDef.EVENT_UI_CHANGE_HP));
    }
}
