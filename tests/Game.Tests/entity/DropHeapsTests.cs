using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Game.Entity;
using Game.Net;
using Game.Resources;

namespace Game.Tests.Entity;

/// <summary>A monster's reward on the ground: the heaps are copies of the drop template flying from the monster to the ground around it.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DropHeapsTests : IDisposable
{
    private const uint Potion = 60;
    private const int MonsterId = 7;
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_loads = new();
    private readonly ViewEntityManager m_views = new();
    private SceneObject? m_template;

    public DropHeapsTests()
    {
        GlobalState.ResetAll();
        ObjectPoolManager.s_loadAsync = path =>
        {
            m_loads.Add(path);
            return new AsyncLoadResult { m_oAssetObject = m_template, m_bIsDone = true };
        };
        m_template = new SceneObject("dropItem");
        m_template.Activate(false);
        ViewAvatar.ItemSplitLookup = id => id == Potion ? new ViewAvatar.ItemSplitInfo(false, 10) : new ViewAvatar.ItemSplitInfo(false, null);
        ViewAvatar.DropRandom = new Random(3);
        ViewEntityManager.Instance = m_views;
        TestEntities.Ground();
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        ViewAvatar.ItemSplitLookup = id => new ViewAvatar.ItemSplitInfo(false, null);
        ViewAvatar.DropRandom = new Random();
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    private ViewMonster Monster(Vector3 at)
    {
        var root = new SceneObject("monsters");
        var obj = new SceneObject("Monster_7", root.Transform);
        obj.Transform.Position = at;
        new SceneObject("hit", obj.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
        var view = obj.Add<ViewMonster>();
        view.m_id = MonsterId;
        m_views.Register(view);
        return view;
    }

    private static ViewAvatar Player() => new SceneObject("player").Add<ViewAvatar>();

    // 25 potions of stack 10 make three heaps; each lands on the ground 1 to 3 away (hit point 1 high: d = 2)
    // under the monster's parent, after flying from the monster's hit point.
    [Fact]
    public void TheHeapsFlyFromTheHitPointOntoTheGroundAroundTheMonster()
    {
        var monster = Monster(new Vector3(10, 0, 10));
        var player = Player();
        player.OnDropItems([0u, MonsterId, new List<AWARD_ITEM_VAL> { new() { itemId = Potion, itemNum = 25 } }]);
        m_host.StepUntil(() => player.m_droppedHeaps.Count == 3, 10);
        Assert.Equal(["Assets/Res/others/dropItem.tmpl"], m_loads);
        Assert.Equal([10u, 10u, 5u], player.m_droppedHeaps.Select(h => h.itemNum));
        Assert.All(player.m_droppedHeaps, h => Assert.Equal(new Vector3(10, 1, 10), h.startPosition));
        m_host.Step(30);
        foreach (var heap in player.m_droppedHeaps)
        {
            Assert.True(heap.flyFinished);
            Assert.Same(monster.Transform.Parent, heap.Transform.Parent);
            var p = heap.Transform.Position;
            Assert.Equal(0, p.Y, 2);
            float d = new Vector2(p.X - 10, p.Z - 10).Length();
            Assert.InRange(d, 1, 3);
        }
    }

    // The loot on the ground is the session's: when the player's view leaves the world (a new login follows), no
    // heap of it stays to be drawn in the next session. The player's view taken down only to be made again (its body's
    // fields changed) is no leave, and the heaps stay to be picked up.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHeapsGoWhenThePlayerLeavesTheWorldNotWhenItsViewIsMadeAgain(bool leaves)
    {
        Monster(new Vector3(10, 0, 10));
        var player = Player();
        player.m_id = 1;
        m_views.Register(player);
        m_views.Player = player;
        player.OnDropItems([0u, MonsterId, new List<AWARD_ITEM_VAL> { new() { itemId = Potion, itemNum = 25 } }]);
        m_host.StepUntil(() => player.m_droppedHeaps.Count == 3, 10);
        var heaps = player.m_droppedHeaps.ToList();
        if (leaves) m_views.RemoveViewEntityByLeaveWorld(1);
        else m_views.RemoveViewEntity(1);
        m_host.Step();
        Assert.All(heaps, h => Assert.Equal(!leaves, EngineObject.IsAlive(h)));
        Assert.Equal(leaves ? 0 : 3, SceneObject.FindAllOfType<DropItemController>().Count);
    }

    // A monster gone before the template arrives drops nothing; an award entry that is no item record drops nothing.
    [Fact]
    public void AGoneMonsterOrABadAwardListDropsNothing()
    {
        var player = Player();
        player.OnDropItems([0u, MonsterId, new List<AWARD_ITEM_VAL> { new() { itemId = Potion, itemNum = 25 } }]);
        player.OnDropItems([0u, MonsterId, "not a list"]);
        player.OnDropItems([0u, MonsterId]);
        m_host.Step(5);
        Assert.Empty(player.m_droppedHeaps);
        Assert.Empty(m_loads);
    }
}
