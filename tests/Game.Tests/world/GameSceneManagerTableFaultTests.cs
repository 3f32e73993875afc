using Game.Core;
using Game.Tests.Core;
using Game.Util;
using Game.World;

namespace Game.Tests.World;

/// <summary>The enter-scene event when the gameplay table cannot be read, on the packaged tables' own reader.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameSceneManagerTableFaultTests : IDisposable
{
    private readonly SceneSwitchRig r = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly Engine.LogCapture m_log = new();

    public GameSceneManagerTableFaultTests() => MyUtils.Config = new ConfigDataMPUtilsConfig();

    public void Dispose()
    {
        m_log.Dispose();
        m_tables.Dispose();
        r.Dispose();
    }

    // A missing or unreadable table: the switch starts as for a map without a row, the listeners after the scene
    // manager still hear the event, and the fault is logged once however often it recurs.
    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { 0x93, 0x01 })]
    public void TheSwitchRunsAsForAMapWithoutARowAndLaterListenersStillHearTheEvent(byte[]? file)
    {
        if (file != null) File.WriteAllBytes(m_tables.Folder + "chs/gamePlay_gamePlay.txt", file);
        var heard = new List<object>();
        EventDelegate later = args => heard.Add(args[0]);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, later);
        try
        {
            r.SyncFinished();
            r.Enter(5u, 0u);
            Assert.True(r.Scenes.IsLoadingScene(), "no switch started; " + string.Join(" | ", m_log.Entries.Select(e => e.Message).TakeLast(8)));
            Assert.Equal((5u, GameSceneType.ST_Not_In_Scene, SceneSwitchRig.Town), (r.Scenes.CurrentRequest!.SpaceNo, r.Scenes.CurrentRequest.SceneType, r.Scenes.CurrentRequest.SceneMapName));
            Assert.Contains(EventDef.EVENT_FIGHT_INIT_SCENE, r.Ids);
            r.Enter(8u, 5u);
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, later);
        }
        Assert.Equal([5u, 8u], heard);
        Assert.Single(m_log.Errors, e => e.Contains("space type", StringComparison.Ordinal) && e.Contains("gamePlay_gamePlay", StringComparison.Ordinal));
    }
}
