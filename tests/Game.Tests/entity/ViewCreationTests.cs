/*
 * Checks to whom a creation is shown and what becomes of its effect and sound. The constructor
 * makes a player with id 1 on team 77 and replaces the static ViewMonster.FxRequest with a
 * delegate that keeps the callback in m_pending without answering. A test therefore chooses when
 * the effect arrives, even after the view is gone, by calling m_pending and stepping the host.
 * Dispose puts back a request that answers null at once.
 */
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewCreationTests : IDisposable
{
    /// <summary>
    /// Friendly has effect 901, the "Friend" visibility and sound 5; Silent has sound 6 and no
    /// effect.
    /// </summary>
    private const uint Friendly = 60, Silent = 61;
    private readonly HeadlessHost m_host = new();
    private readonly Game.Tests.Audio.SoundRig m_rig = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly Game.Audio.FMODManager m_sound = new SceneObject("sounds").Add<Game.Audio.FMODManager>();
    /// <summary>
    /// Creation hands this to the script, so a test has to set it before building the view.
    /// </summary>
    private HostType m_hostType;
    /// <summary>
    /// The callback of the latest effect request; null means that none was made since it was last
    /// cleared.
    /// </summary>
    private Action<SceneObject?>? m_pending;

    public ViewCreationTests()
    {
        ViewEntityManager.Instance = m_views;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.m_entity = new Avatar { id = 1, teamId = 77 }.InWorld();
        m_views.Player = player;
        ViewMonster.FxRequest = (_, _, _, done) => m_pending = done;
        var rows = new creation_creations();
        rows.m_items[Friendly] = new creation_creation { m_Id = Friendly, m_effect = 901, m_visibleForce = "Friend", m_creationSE = 5 };
        rows.m_items[Silent] = new creation_creation { m_Id = Silent, m_creationSE = 6 };
        File.WriteAllBytes(m_tables.Folder + "chs/creation_creation.txt", MessagePackSerializer.Serialize(rows, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        ViewMonster.FxRequest = static (_, _, _, done) => done(null);
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private sealed class Script(HostType type) : LuaCreation
    {
        public int hostType => (int)type;
    }

    private ViewCreation Creation(uint row, int host, ulong team)
    {
        var view = new SceneObject("creation").Add<ViewCreation>();
        view.m_entity = new Creation { id = 50, creationId = (int)row, hostId = host, casterTeamId = team, luaCreation = new Script(m_hostType) }.InWorld();
        view.Init(view.m_entity);
        return view;
    }

    /// <summary>
    /// The player is id 1 on team 77: host 1 matches as owner although team 5 differs, host 9
    /// matches by team 77, and host 9 with team 78 matches neither and lands on layer 31.
    /// </summary>
    [Theory]
    [InlineData(1, 5UL, 0)]
    [InlineData(9, 77UL, 0)]
    [InlineData(9, 78UL, 31)]
    public void AFriendCreationShowsToItsOwnerAndTeamOnly(int host, ulong team, int layer) =>
        Assert.Equal(layer, Creation(Friendly, host, team).Object.Layer);

    [Fact]
    public void AMonstersCreationShowsItsEffectAndACreationWithoutOnePlaysItsSound()
    {
        m_hostType = HostType.Monster;
        var view = Creation(Friendly, 9, 77);
        view.RefreshAppearance();
        var fx = new SceneObject("fx");
        m_pending!(fx);
        m_host.Step(2);
        Assert.Equal([fx], view.m_fxList);
        var silent = Creation(Silent, 0, 0);
        silent.RefreshAppearance();
        // Sound 5 shows that a row with an effect plays its sound too. Two entries for two views
        // also show that RefreshAppearance does not start a sound a second time.
        Assert.Equal([5, 6], m_sound.soundFXInstances.Select(i => i.soundId));
        Assert.Empty(silent.m_fxList);
    }

    [Fact]
    public void ACreationOfAHostTheConnectionDoesNotHoldShowsNoEffect()
    {
        m_hostType = HostType.Avatar;
        var view = Creation(Friendly, 9, 77);
        // Cleared so that a callback found afterwards can only come from the RefreshAppearance
        // below.
        m_pending = null;
        view.RefreshAppearance();
        Assert.Null(m_pending);
    }

    [Fact]
    public void DestroyingBeforeTheEffectArrivesLeavesNothing()
    {
        m_hostType = HostType.Monster;
        var view = Creation(Friendly, 9, 77);
        view.RefreshAppearance();
        m_host.Step(1);
        EngineObject.DestroyNow(view.Object);
        var late = new SceneObject("late");
        // The callback outlives the view and still receives a live object, which has to be
        // destroyed because no view is left to own it.
        m_pending!(late);
        m_host.Step(2);
        Assert.False(EngineObject.IsAlive(late));
    }
}
