/*
 * Builds a model with one renderer under "wolf_lod0" and one under "saddle", then checks which
 * material slots the manager's look changes rewrite. The LoadMaterial hook knows a single soul
 * path and returns null for any other, which produces the missing-material cases.
 * CacheMonsterOriMat has to come before a look change, because ResumeMonsterOriMat restores only
 * what was cached under the same id.
 */
using Engine;
using Game.Core;
using Game.Features;
using Game.Util;

namespace Game.Tests.Features;

/// <summary>The defence monsters' looks on a code-built model: the "lod" children only, stone, soul with its fallback, and the remembered materials.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HomeMonsterLooksTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly DoraZaduBuildingManager m_home = new();
    private readonly SceneObject m_model = new("wolf");
    private readonly MeshRenderer m_body, m_other;
    /// <summary>
    /// The names matter: "wolf_body_low" leads to the "wolf_body_soul" file that the hook serves,
    /// while "wolf_eye" has no soul version there.
    /// </summary>
    private readonly Material m_own = new(null, "wolf_body_low"), m_eye = new(null, "wolf_eye"), m_soul = new(null, "soul");

    public HomeMonsterLooksTests()
    {
        GlobalState.ResetAll();
        var lod = new SceneObject("wolf_lod0");
        lod.Transform.SetParent(m_model.Transform, false);
        m_body = lod.Add<MeshRenderer>();
        // The slots cover a material with a soul version, an empty slot and a material without
        // one.
        m_body.SharedMaterials = [m_own, null, m_eye];
        var other = new SceneObject("saddle");
        other.Transform.SetParent(m_model.Transform, false);
        m_other = other.Add<MeshRenderer>();
        // Shares m_own with the body, so if this slot stays as it was, the child's name made the
        // difference and not the material.
        m_other.SharedMaterials = [m_own];
        MyUtils.LoadMaterial = path => path == "Assets/Res/art/charRes/monster/wolf/Materials/wolf_body_soul.mat" ? m_soul : null;
    }

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    [Fact]
    public void TheSoulLookKeepsEachSlotWhoseSoulMaterialIsMissingAndTheCacheGivesTheOwnBack()
    {
        m_home.CacheMonsterOriMat(3, m_model.Transform);
        m_home.ChangeMonsterMat(m_model.Transform, HomeMonsterMatType.SOUL, 0, "wolf");
        // The empty slot stays empty, and the eye keeps its own material because no soul one
        // loads.
        Assert.Equal(new Material?[] { m_soul, null, m_eye }, m_body.SharedMaterials);
        Assert.Equal(new Material?[] { m_own }, m_other.SharedMaterials);
        m_home.ResumeMonsterOriMat(3, m_model.Transform);
        Assert.Equal(new Material?[] { m_own, null, m_eye }, m_body.SharedMaterials);
        // A second resume, or one never cached, does nothing.
        m_home.ChangeMonsterMat(m_model.Transform, HomeMonsterMatType.SOUL, 0, "wolf");
        m_home.ResumeMonsterOriMat(3, m_model.Transform);
        m_home.ResumeMonsterOriMat(4, m_model.Transform);
        Assert.Same(m_soul, m_body.SharedMaterials[0]);
    }

    /// <summary>
    /// Stone has no fallback, unlike soul: the hook returns null for its path, so all three slots
    /// end up null. Look 9 is unknown and must leave the slots alone, which is checked first, while
    /// they are still filled.
    /// </summary>
    [Fact]
    public void TheStoneLookWithoutItsMaterialLeavesTheSlotsEmptyAndAnUnknownLookChangesNothing()
    {
        m_home.ChangeMonsterMat(m_model.Transform, 9, 0, "wolf");
        Assert.Same(m_own, m_body.SharedMaterials[0]);
        m_home.ChangeMonsterMat(m_model.Transform, HomeMonsterMatType.STONE, 0, "wolf");
        Assert.Equal(new Material?[3], m_body.SharedMaterials);
        Assert.Same(m_own, m_other.SharedMaterials[0]);
    }

    [Fact]
    public void EffectsHideByNameAndAnEmptyStateOnlySetsSpeedAndCollider()
    {
        var fx = new SceneObject(DoraZaduBuildingManager.FxNodeName);
        // The effect node hangs below the lod child, so the search has to go deeper than the
        // model's direct children.
        fx.Transform.SetParent(m_body.Transform, false);
        m_home.SetMonsterFXState(m_model.Transform, false);
        Assert.False(fx.SelfActive);
        var animator = m_model.Add<Animator>();
        var mover = m_model.Add<CharacterMover>();
        // With an empty state name the speed of 0 and the switched-off mover are still applied.
        m_home.SetMonsterAnimatorAndCollider(m_model.Transform, "", 0, false);
        Assert.Equal(0, animator.Speed);
        Assert.False(mover.Enabled);
    }
}
