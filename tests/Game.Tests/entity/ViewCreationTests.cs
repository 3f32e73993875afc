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
    private const uint Friendly = 60, Silent = 61;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    private readonly List<int> m_sounds = new();
    private Action<SceneObject?>? m_pending;

    public ViewCreationTests()
    {
        ViewEntityManager.Instance = m_views;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.m_entity = new Avatar { id = 1, teamId = 77 }.InWorld();
        m_views.Player = player;
        ViewCreation.PlaySound = (_, id) => m_sounds.Add(id);
        ViewMonster.FxRequest = (_, _, _, done) => m_pending = done;
        var rows = new creation_creations();
        rows.m_items[Friendly] = new creation_creation { m_Id = Friendly, m_effect = 901, m_visibleForce = "Friend", m_creationSE = 5 };
        rows.m_items[Silent] = new creation_creation { m_Id = Silent, m_creationSE = 6 };
        File.WriteAllBytes(m_tables.Folder + "chs/creation_creation.txt", MessagePackSerializer.Serialize(rows, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        ViewCreation.PlaySound = static (_, id) => Game.Audio.FMODManager.PlaySoundFX(id, false);
        ViewCreation.HostType = static _ => 0;
        ViewMonster.FxRequest = static (_, _, _, done) => done(null);
        ViewEntityManager.Instance = null;
        m_tables.Dispose();
        m_host.Dispose();
    }

    private static ViewCreation Creation(uint row, int host, ulong team)
    {
        var view = new SceneObject("creation").Add<ViewCreation>();
        view.m_entity = new EntityCommon { id = 50, creationId = (int)row, hostId = host, casterTeamId = team }.InWorld();
        view.Init(view.m_entity);
        return view;
    }

    [Theory]
    [InlineData(1, 5UL, 0)]
    [InlineData(9, 77UL, 0)]
    [InlineData(9, 78UL, 31)]
    public void AFriendCreationShowsToItsOwnerAndTeamOnly(int host, ulong team, int layer) =>
        Assert.Equal(layer, Creation(Friendly, host, team).Object.Layer);

    [Fact]
    public void AMonstersCreationShowsItsEffectAndACreationWithoutOnePlaysItsSound()
    {
        ViewCreation.HostType = _ => 2;
        var view = Creation(Friendly, 9, 77);
        view.RefreshAppearance();
        var fx = new SceneObject("fx");
        m_pending!(fx);
        m_host.Step(2);
        Assert.Equal([fx], view.m_fxList);
        var silent = Creation(Silent, 0, 0);
        silent.RefreshAppearance();
        Assert.Equal([5, 6], m_sounds);
        Assert.Empty(silent.m_fxList);
    }

    [Fact]
    public void ACreationOfAHostTheConnectionDoesNotHoldShowsNoEffect()
    {
        var view = Creation(Friendly, 9, 77);
        m_pending = null;
        view.RefreshAppearance();
        Assert.Null(m_pending);
    }

    [Fact]
    public void DestroyingBeforeTheEffectArrivesLeavesNothing()
    {
        ViewCreation.HostType = _ => 2;
        var view = Creation(Friendly, 9, 77);
        view.RefreshAppearance();
        m_host.Step(1);
        EngineObject.DestroyNow(view.Object);
        var late = new SceneObject("late");
        m_pending!(late);
        m_host.Step(2);
        Assert.False(EngineObject.IsAlive(late));
    }
}
