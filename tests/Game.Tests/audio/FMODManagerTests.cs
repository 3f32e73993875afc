using Engine;
using Game.Audio;

namespace Game.Tests.Audio;

/// <summary>Held 2-D sounds: kept ones live until their owner stops them, the others leave once another sound starts.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FMODManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void OnlyKeptSoundsOutliveTheNextPlay()
    {
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var kept = sounds.Play2dSoundFx(7);
        kept.notRecycledByFmodManager = true;
        var loose = sounds.Play2dSoundFx(8);
        Assert.Equal([kept, loose], sounds.soundFXInstances);

        kept.Play();

        Assert.Equal([kept], sounds.soundFXInstances);
        Assert.False(loose.IsPlaying);
        loose.Stop(SoundStopMode.AllowFadeOut);
        Assert.Null(loose.LastStopMode);
        Assert.Equal(2, kept.PlayCount);
        kept.Stop(SoundStopMode.AllowFadeOut);
        Assert.Empty(sounds.soundFXInstances);
    }

    // A sound id that names nothing gives a holder that is safe to keep, play and stop, and is in no list.
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void AnUnknownSoundGivesAnInertHolder(int id)
    {
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var none = sounds.Play2dSoundFx(id);
        none.Play();
        none.Stop(SoundStopMode.Immediate);
        Assert.False(none.createSuccess);
        Assert.Equal(0, none.PlayCount);
        Assert.Null(none.LastStopMode);
        Assert.Empty(sounds.soundFXInstances);
    }
}
