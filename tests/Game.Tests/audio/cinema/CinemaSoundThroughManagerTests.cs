/*
 * Checks that an awake FMODManager takes over CinemaSound.Studio, so that cut-scene instances
 * start in the shared SoundStudio, and that destroying the manager gives the studio up again.
 * SoundRig supplies the bank and must exist before an instance is created by path.
 */
using Engine;
using Game.Audio;
using Game.Tests.Audio;

namespace Game.Tests.Audio.Cinema;

/// <summary>The cut-scenes' sound clips play through the sound manager's studio once the manager is awake.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CinemaSoundThroughManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        CinemaSound.UseStandIn();
        FMODManager.ResetForTests();
        m_host.Dispose();
    }

    [Fact]
    public void AnEventOfTheLoadedBanksStartsInTheStudioAndAnUnknownOneIsInvalid()
    {
        using var rig = new SoundRig(7);
        var manager = new SceneObject("FMODManager").Add<FMODManager>();
        var started = new List<string>();
        SoundStudio.Current.Started += e => started.Add(e.Path);

        var sound = CinemaSound.Studio.CreateInstance(SoundRig.OneShotPath(7));
        Assert.True(sound.isValid());
        sound.start();
        // The list is filled by the studio's own Started event, which proves that the start went
        // through the shared studio.
        Assert.Equal([SoundRig.OneShotPath(7)], started);
        Assert.False(CinemaSound.Studio.CreateInstance("event:/none").isValid());

        manager.isFocusApplication = false;
        // Without application focus the manager's studio reports volume 0, although the rig set
        // the music volume to 1.
        Assert.Equal(0, CinemaSound.Studio.GetVolume(true));
        EngineObject.DestroyNow(manager.Object);
        Assert.IsNotType<CinemaSoundThroughManager>(CinemaSound.Studio);
    }
}
