/*
 * Checks the sound emitter that a creation's view holds and the rules by which its effect and host
 * kind are read. The constructor publishes a fresh view manager and writes a two-row creation
 * table; the Creation helper then builds an in-world entity, puts a view on a scene object and
 * runs Init on it. The tests compare the view's emitter with the lists kept by the sound manager
 * component. The manager instance is static, so Dispose clears it and the class runs in the global
 * state collection.
 */
using Engine;
using Game.Audio;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewCreationEmitterTests : IDisposable
{
    /// <summary>
    /// Row ids: Loud names creation sound 12, while Quiet leaves m_creationSE at zero for the tests
    /// that look at something other than its sound.
    /// </summary>
    private const uint Loud = 70, Quiet = 71;
    /// <summary>
    /// Field initializers run from top to bottom before the constructor body, so the host exists
    /// before the sound manager is added to its scene object.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly Game.Tests.Audio.SoundRig m_rig = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly FMODManager m_sound = new SceneObject("sounds").Add<FMODManager>();

    public ViewCreationEmitterTests()
    {
        ViewEntityManager.Instance = m_views;
        var rows = new creation_creations();
        rows.m_items[Loud] = new creation_creation { m_Id = Loud, m_creationSE = 12 };
        rows.m_items[Quiet] = new creation_creation { m_Id = Quiet };
        File.WriteAllBytes(m_tables.Folder + "chs/creation_creation.txt", MessagePackSerializer.Serialize(rows, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Takes the host type as a raw int so that a test can pass numbers such as 42 or -1.
    /// </summary>
    private sealed class Script(int type) : LuaCreation
    {
        public int hostType => type;
    }

    /// <summary>
    /// A caller may pass its own object to put components on it beforehand; null makes a new one.
    /// The entity is attached before Init runs.
    /// </summary>
    private static ViewCreation Creation(uint row, int host = 0, int hostType = 0, SceneObject? obj = null)
    {
        var view = (obj ?? new SceneObject("creation")).Add<ViewCreation>();
        view.m_entity = new Creation { id = 50, creationId = (int)row, hostId = host, luaCreation = new Script(hostType) }.InWorld();
        view.Init(view.m_entity);
        return view;
    }

    [Fact]
    public void TheEmitterIsHeldWhileTheViewLivesAndItsSoundPlaysOnTheView()
    {
        var view = Creation(Loud);
        var emitter = Assert.IsType<FmodEntityBehaviour>(view.fmodEnityScript);
        Assert.Same(view.Object, emitter.Object);
        Assert.Equal([emitter], m_sound.GetSceneAndViewCreationSounds());
        var playing = Assert.Single(m_sound.soundFXInstances);
        Assert.Equal((12, true), (playing.soundId, playing.IsPlaying));
        Assert.Same(view.Object, playing.Target);

        // The sound instance was fetched beforehand, so it can still be asked whether destroying
        // the view stopped it.
        EngineObject.DestroyNow(view.Object);
        Assert.Empty(m_sound.GetSceneAndViewCreationSounds());
        Assert.False(playing.IsPlaying);
    }

    [Fact]
    public void AnEmitterAlreadyOnTheObjectIsStoppedAndReusedAndRegisteredOnce()
    {
        var obj = new SceneObject("creation");
        var old = obj.Add<FmodEntityBehaviour>();
        // Sound 99 is started and the emitter registered by hand, so Init meets one that is
        // already playing and listed. A second registration would make the list [old, old].
        old.SetSoundFxParams(99, null, false);
        var earlier = old.m_fmodInstance!;
        FMODManager.InsertFmodEntityBehaviour(old);
        var view = Creation(Quiet, obj: obj);
        Assert.Same(old, view.fmodEnityScript);
        Assert.False(earlier.IsPlaying);
        Assert.Equal([old], m_sound.GetSceneAndViewCreationSounds());
        EngineObject.DestroyNow(obj);
        Assert.Empty(m_sound.GetSceneAndViewCreationSounds());
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void NoSoundStartsWhileSoundIsOffOrSilent(bool enabled, float volume)
    {
        // Both settings precede Creation because Init itself starts the sound. Either one is
        // enough to keep it quiet: off at volume 1, or on at volume 0.
        m_sound.SoundFxEnabled = enabled;
        m_sound.SoundFxVolume = volume;
        Creation(Loud);
        Assert.Empty(m_sound.soundFXInstances);
    }

    // Without a connection no host is held: only a host-less or a monster's creation shows its effect.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(9, (int)HostType.Monster, true)]
    [InlineData(9, (int)HostType.Avatar, false)]
    [InlineData(9, (int)HostType.Summon, false)]
    [InlineData(9, 42, false)]
    public void TheEffectShowsByTheHostsKind(int host, int hostType, bool visible) =>
        Assert.Equal(visible, Creation(Quiet, host, hostType).IsFxVisiable());

    /// <summary>
    /// Host 9 stays the same and the raw number varies: 2 and 8 map to their kinds, while -1 and 9
    /// come back as NoHost instead of being cast through.
    /// </summary>
    [Theory]
    [InlineData(2, HostType.Monster)]
    [InlineData(8, HostType.Other)]
    [InlineData(-1, HostType.NoHost)]
    [InlineData(9, HostType.NoHost)]
    public void AnUnknownHostKindReadsAsNoHost(int raw, HostType expected) =>
        Assert.Equal(expected, Creation(Quiet, 9, raw).GetHostType());
}
