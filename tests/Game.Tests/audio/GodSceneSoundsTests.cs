using System.Numerics;
using Engine;
using Game.Audio;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Audio;

/// <summary>The god-scene show's sound: its mixer snapshot for the whole show, the rise and the landing.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GodSceneSoundsTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly SoundRig m_rig = new(9101, 9102);
    private readonly LogCapture m_log = new();
    private readonly Func<ViewAvatar.GodSceneSettings> m_old = ViewAvatar.GodSceneConfig;
    private readonly FMODManager m_sounds;
    private int m_rise = 9101, m_land = 9102;

    public GodSceneSoundsTests()
    {
        GameTime.FixedDelta = Step;
        TestEntities.Ground();
        TestEntities.MainCamera();
        m_sounds = new SceneObject("sounds").Add<FMODManager>();
        ViewAvatar.GodSceneConfig = () => new ViewAvatar.GodSceneSettings(
            new Vector3(0, 1, -5), new Vector3(10, 0, 0), new Vector3(0, 3, -2), new Vector3(30, 0, 0), 1,
            20, 40, 50, 60, 1, m_rise, m_land);
    }

    public void Dispose()
    {
        ViewAvatar.GodSceneConfig = m_old;
        LodGroup.LodBias = 1;
        FMODManager.ResetForTests();
        m_log.Dispose();
        m_host.Dispose();
    }

    private bool Sounded(int id) => m_rig.OneShots.Contains(id);

    // The snapshot holds from the start to the end of the show; the rise sounds as the camera climbs and the landing
    // as it comes down; a later show keeps the sounds it read first.
    [Fact]
    public void TheShowSoundsItsPhases()
    {
        var player = MovePlayers.Make(local: true, entity: new Avatar { id = 1 });
        var gatherable = new SceneObject("gatherable").Add<ViewMonster>();
        gatherable.m_entity = new EntityCommon { id = 5, collectionId = 77 };
        player.m_curCollection = gatherable;

        player.StartGodScene(7);
        Assert.Equal([FMODManager.FmodSnapShotTypeEnum.GodScene], m_sounds.ActiveSnapShots);
        Assert.False(Sounded(9101));
        m_host.Step(45, Step);
        Assert.True(Sounded(9101));
        Assert.False(Sounded(9102));

        player.ExitGodScene(3);
        m_host.Step(20, Step);
        Assert.True(Sounded(9102));
        Assert.Equal([FMODManager.FmodSnapShotTypeEnum.GodScene], m_sounds.ActiveSnapShots);
        m_host.Step(60, Step);
        Assert.Equal(0, player.m_curGodSceneID);
        Assert.Empty(m_sounds.ActiveSnapShots);

        m_rise = 1;
        m_land = 2;
        player.StartGodScene(8);
        Assert.Equal((9101, 9102), (player.m_godSceneRaiseSoundId, player.m_godSceneLandSoundId));
        player.ClearGodScene();
        Assert.Empty(m_sounds.ActiveSnapShots);
    }
}
