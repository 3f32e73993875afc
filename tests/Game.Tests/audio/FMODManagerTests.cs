using Engine;
using Game.Audio;
using Game.Config;

namespace Game.Tests.Audio;

/// <summary>Held sounds: in the manager's list from their start until their owner stops them, and only once.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FMODManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly SoundRig m_rig = new();

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_host.Dispose();
    }

    [Fact]
    public void AHeldSoundLastsUntilItsOwnerStopsIt()
    {
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var point = new SceneObject("point");
        var flat = sounds.Play2dSoundFx(7);
        var attached = FMODManager.PlaySoundFX(8, point, false, true, null);
        Assert.Equal([flat, attached], sounds.soundFXInstances);
        Assert.Same(point, attached.Target);

        flat.Stop(SoundStopMode.AllowFadeOut);
        flat.Stop(SoundStopMode.Immediate);
        flat.Play();

        Assert.Equal([attached], sounds.soundFXInstances);
        Assert.Equal(SoundStopMode.AllowFadeOut, flat.LastStopMode);
        Assert.Equal(1, flat.PlayCount);
        Assert.True(attached.IsPlaying);
    }

    // An attached sound goes with a kinematic body without gravity: the object's own when it has one, else a new
    // one; a view's sounds share the view's body; a recycled holder keeps none.
    [Fact]
    public void AnAttachedSoundHoldsTheBodyItIsAttachedWith()
    {
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var bare = new SceneObject("bare");
        var first = FMODManager.PlaySoundFX(8, bare, false, true, null);
        var body = Assert.IsType<RigidBody>(first.soundRigidbody);
        Assert.Same(bare, body.Object);
        Assert.Equal((false, true), (body.UseGravity, body.IsKinematic));
        var own = new SceneObject("own").Add<RigidBody>();
        Assert.Same(own, FMODManager.PlaySoundFX(8, own.Object, false, true, null).soundRigidbody);
        var view = new SceneObject("view").Add<Game.Entity.ViewEntity>();
        var onEffect = FMODManager.PlaySoundFX(8, new SceneObject("effect"), false, true, view);
        Assert.Same(view.rigidbodyForFmod, onEffect.soundRigidbody);
        Assert.Same(view.Object, onEffect.soundRigidbody!.Object);
        Assert.Same(view.rigidbodyForFmod, FMODManager.PlaySoundFX(8, view.Object, false, true, view).soundRigidbody);
        Assert.Single(view.Object.Components.OfType<RigidBody>());
        first.Stop(SoundStopMode.Immediate);
        Assert.Null(first.soundRigidbody);
    }

    [Fact]
    public void ABodyMeasuresItsObjectsVelocityFromFrameToFrame()
    {
        var body = new SceneObject("moving").Add<RigidBody>();
        body.IsKinematic = true;
        m_host.Step(1, 0.1f);
        body.Transform.Position += new System.Numerics.Vector3(1, 0, 0);
        m_host.Step(1, 0.1f);
        Assert.Equal(10, body.Velocity.X, 3);
    }

    // A sound nobody keeps leaves the list at the first play after its clip has ended; a kept one stays.
    [Fact]
    public void UnkeptSoundsLeaveOnceTheirClipHasEnded()
    {
        const string Short = "event:/test/short";
        SoundStudio.Current.AddBank("test/short", [(new SoundEventInfo { Path = Short, Id = Short, Is3D = true }, [new AudioClip("short", new float[AudioClip.MixRate * 3 / 2], 1)])]);
        FMODManager.SoundRows = id => new sound_sound { m_Id = id, m_soundFile = id >= 8 ? Short : SoundRig.LoopPath };
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var point = new SceneObject("point");
        var kept = sounds.Play2dSoundFx(7);
        kept.notRecycledByFmodManager = true;
        var shot = FMODManager.PlaySoundFX(8, point, false, false, null);
        m_host.Step(10, 0.1f);
        var later = FMODManager.PlaySoundFX(9, point, false, false, null);
        Assert.Equal([kept, shot, later], sounds.soundFXInstances);
        m_host.Step(11, 0.1f);
        Assert.False(shot.IsPlaying);
        var last = FMODManager.PlaySoundFX(10, point, false, false, null);

        Assert.Equal([kept, later, last], sounds.soundFXInstances);
        Assert.True(kept.IsPlaying);
        Assert.True(later.IsPlaying);
    }

    // Stopped holders serve later sounds; the pool keeps 128 of them and drops the rest.
    [Fact]
    public void StoppedHoldersAreReusedUpToThePoolsSize()
    {
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var point = new SceneObject("point");
        var first = FMODManager.PlaySoundFX(1, point, true, false, null);
        first.Stop(SoundStopMode.AllowFadeOut);
        var again = FMODManager.PlaySoundFX(2, point, false, false, null);
        Assert.Same(first, again);
        Assert.Equal((2, false, 1, null), (again.soundId, again.IsPlayerSelf, again.PlayCount, again.LastStopMode));
        again.Stop(SoundStopMode.AllowFadeOut);

        var held = Enumerable.Range(1, 129).Select(i => FMODManager.PlaySoundFX(i, point, false, false, null)).ToList();
        Assert.Equal(0, sounds.GetFmodSoundInstanceCachePoolAvailableNum());
        foreach (var s in held) s.Stop(SoundStopMode.AllowFadeOut);
        Assert.Equal(FMODManager.SoundInstanceCacheCapacity, sounds.GetFmodSoundInstanceCachePoolAvailableNum());
        Assert.Empty(sounds.soundFXInstances);
    }

    // A sound id that names nothing, or an attached sound without its object, gives a holder that is safe to keep,
    // play and stop, and is in no list.
    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(9, false)]
    public void AnUnplayableSoundGivesAnInertHolder(int id, bool flat)
    {
        var sounds = new SceneObject("sounds").Add<FMODManager>();
        var gone = new SceneObject("gone");
        EngineObject.DestroyNow(gone);
        var none = flat ? sounds.Play2dSoundFx(id) : FMODManager.PlaySoundFX(id, gone, false, true, null);
        none.Play();
        none.Stop(SoundStopMode.Immediate);
        Assert.False(none.createSuccess);
        Assert.Equal(0, none.PlayCount);
        Assert.Null(none.LastStopMode);
        Assert.Empty(sounds.soundFXInstances);
    }
}
