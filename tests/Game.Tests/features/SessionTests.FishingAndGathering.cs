// The session's fishing at the lake and gathering at the lock, against the loopback peers' casts.
using Engine;
using Game.Core;
using Game.Entity;
using Game.Tests.Login;
using Game.Tests.Net.World;

namespace Game.Tests;

public sealed partial class SessionTests
{
    /// <summary>
    /// The peers' gathering and fishing casts join the world the player is in. Standing at the lock offers the main
    /// screen's gather button, whose press starts the gathering on the server and opens the unlock panel; both
    /// words caught report the finish, and the server's success closes the panel and the button stays down. On the
    /// lake's south bank the fishing agent's verdict raises the fish button; the first cast ends with the fish
    /// away, the second with a catch, each shown as its message.
    /// </summary>
    private void FishingAndGatheringRunAgainstThePeers(Net.LoopbackGameServer server)
    {
        var gather = new GatherCast { SpawnAfter = 0 };
        var fishing = new FishingCast();
        var world = new WorldScript(server, RepositoryContent()).With(gather, fishing);
        world.Traffic.UseAliases = false;
        gather.Enter(world);
        fishing.Enter(world);
        void Step(Func<bool> until, string what, int timeoutMs = 30000) =>
            Assert.True(LoginTestSupport.Pump(() => { m_run.Host.Step(); world.Step(HeadlessHost.DefaultDelta); }, until, timeoutMs),
                what + " never came; log: " + string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(15)));

        Step(() => gather.Entities.TryGetValue(GatherCast.LockRow, out int id) && ViewEntityManager.Instance?.GetViewEntityByID(id) is ViewCollection, "the lock's view");
        var lockView = (ViewCollection)ViewEntityManager.Instance!.GetViewEntityByID(gather.Entities[GatherCast.LockRow])!;
        Assert.Equal((int)GatherCast.LockRow, lockView.m_collectionId);
        Assert.NotEmpty(lockView.Object.FindAllInTree<MeshRenderer>());
        var button = MainPanelPart("Gather");
        Assert.False(button.SelfActive);

        var atLock = lockView.Transform.Position + new System.Numerics.Vector3(1.5f, 0, 0);
        world.PutPlayer(atLock with { Y = world.GroundAt(atLock.X, atLock.Z) });
        Step(() => button.SelfActive, "the gather button at the lock");
        ClickMainPanel("Gather");
        Step(() => gather.Started.Count == 1, "the server's gathering");
        Assert.Equal(lockView.m_id, gather.Started[0]);
        Step(() => OpenPanels().Contains("UICollectUnlockPanel"), "the unlock panel");
        Assert.False(button.SelfActive);
        // Both balls caught on their words: the panel reports the solved lock.
        EventMgr.Instance.SendEvent(EventDef.EVENT_COLLECTION_BALLONCOLLIDER, ["午"]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_COLLECTION_BALLONCOLLIDER, ["丙"]);
        Step(() => gather.Finished.Count == 1 && !OpenPanels().Contains("UICollectUnlockPanel"), "the finished gathering");
        Assert.Equal(lockView.m_id, gather.Finished[0]);
        Step(() => lockView.m_collectionEntity?.canGather == 0, "the gathered mark");
        m_run.Host.Step(2);
        Assert.False(button.SelfActive);

        var fish = MainPanelPart("Fish");
        Assert.False(fish.SelfActive);
        var bank = FishingCast.FishPoint - new System.Numerics.Vector3(0, 0, 14);
        world.PutPlayer(bank with { Y = world.GroundAt(bank.X, bank.Z) });
        Step(() => fish.SelfActive, "the fish button by the lake");
        var shown = new List<string>();
        EventDelegate onMsg = a => shown.Add(a is { Length: > 0 } ? a[0]?.ToString() ?? "" : "");
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, onMsg);
        try
        {
            foreach (var (cast, text) in new[] { (1, "鱼跑了……"), (2, "钓到了一条鱼！") })
            {
                Step(() => fish.SelfActive, $"the fish button before cast {cast}");
                ClickMainPanel("Fish");
                Step(() => fishing.Requests.Count == cast, $"fishing request {cast}");
                Step(() => !fish.SelfActive, $"the line of cast {cast}");
                Step(() => fishing.Results.Count == cast && shown.Contains(text), $"the end of cast {cast}");
            }
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, onMsg);
        }
        Assert.Equal([false, true], fishing.Results);
        var player = (ViewAvatar)ViewEntityManager.Instance!.Player!;
        Assert.Equal(FishingCast.FishPoint.Z, player.lastFishPoint.Z, 2);
    }

    private static SceneObject MainPanelPart(string path) => SceneObject.FindByName("UIMainCityPanel")!.Transform.FindPath(path)!.Object;

    private void ClickMainPanel(string path)
    {
        UiEvents.Execute<IClickHandler>(MainPanelPart(path), new PointerEvent(), (h, e) => h.OnClick(e!));
        m_run.Host.Step();
    }

}
