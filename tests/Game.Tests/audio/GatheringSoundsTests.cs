using System.Numerics;
using Engine;
using Game.Audio;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Audio;

/// <summary>The player's gathering sound while it gathers, stopped by the end either way, and the gathered sound on success.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GatheringSoundsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly SoundRig m_rig = new();
    private readonly Func<uint, NPC_Pick?> m_oldPicks = ViewAvatar.PickRows;
    private readonly FMODManager m_sounds;

    public GatheringSoundsTests()
    {
        TestEntities.MainCamera();
        m_sounds = new SceneObject("sounds").Add<FMODManager>();
        ViewAvatar.PickRows = id => id switch
        {
            3 => new NPC_Pick { m_Id = 3, m_pickType = 5, m_pickingSound = 701, m_pickedSound = 702, m_pickDistance = 3 },
            4 => new NPC_Pick { m_Id = 4, m_pickType = 5 },
            _ => null,
        };
        ViewEntityManager.Instance = new ViewEntityManager();
    }

    public void Dispose()
    {
        ViewAvatar.PickRows = m_oldPicks;
        ViewEntityManager.Instance = null;
        FMODManager.ResetForTests();
        m_host.Dispose();
    }

    private ViewAvatar Player(uint pick, bool local = true)
    {
        var player = MovePlayers.Make(local: local, entity: new Avatar { id = 1 });
        player.isPlayer = local;
        var gatherable = new SceneObject("herb").Add<ViewCollection>();
        gatherable.m_id = 40;
        gatherable.m_entity = new EntityCommon { id = 40, collectionId = (int)pick };
        gatherable.Transform.Position = new Vector3(1, 0, 1);
        ViewEntityManager.Instance!.Register(gatherable);
        return player;
    }

    private List<int> Playing() => m_sounds.soundFXInstances.Where(s => s.IsPlaying).Select(s => s.soundId).ToList();

    // Success stops the gathering sound and sounds the gathered one; a cancel only stops it; a row without sounds,
    // another player's gathering or switched-off sound play nothing.
    [Theory]
    [InlineData(3u, true, true, true, new[] { 701 }, new[] { 702 })]
    [InlineData(3u, true, true, false, new[] { 701 }, new int[0])]
    [InlineData(4u, true, true, true, new int[0], new int[0])]
    [InlineData(3u, false, true, true, new int[0], new int[0])]
    [InlineData(3u, true, false, true, new int[0], new int[0])]
    public void GatheringSoundsWhileItLasts(uint pick, bool local, bool soundOn, bool succeeds, int[] during, int[] after)
    {
        m_sounds.SoundFxEnabled = soundOn;
        var player = Player(pick, local);

        player.OnApplyCollect(40, 3);
        Assert.Equal(during, Playing());
        var gathering = player.m_collectSound;
        if (succeeds) player.OnCollectSucc(40);
        else player.OnCancelCollect();

        Assert.Equal(after, Playing());
        Assert.Null(player.m_collectSound);
        Assert.False(player.isPlayingCollectSound && local);
        // On success the stopped holder may already serve the gathered sound; a cancel leaves it stopped.
        if (gathering != null && !succeeds) Assert.Equal(SoundStopMode.AllowFadeOut, gathering.LastStopMode);
    }
}
