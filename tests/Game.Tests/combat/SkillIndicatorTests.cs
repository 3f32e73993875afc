/*
 * Sends the show, move, colour and hide events of the skill indicator and checks the shapes,
 * scales, tints and parents of the scene objects behind them. Indicator builds a tree of named
 * children under an owner for CharacterSkillIndicator to work on, and Skill writes the row that
 * the replaced record lookup returns. The events go through the shared event manager and carry the
 * owner they are meant for, so several indicators can listen at once and each must react to its
 * own owner's events.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Combat;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Combat;

[Collection(GlobalStateCollection.Name)]
public class SkillIndicatorTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ViewEntityManager m_views = new();
    private readonly Func<uint, skill_skill?> m_records = ClientSkill.Records;
    private readonly Dictionary<uint, skill_skill> m_rows = new();
    private readonly ViewAvatar m_player;
    private readonly CharacterSkillIndicator m_ind;

    public SkillIndicatorTests()
    {
        EventMgr.ResetForTests();
        ViewEntityManager.Instance = m_views;
        ClientSkill.Records = id => m_rows.GetValueOrDefault(id);
        m_player = CombatPlayers.Make(m_views, out _);
        // The player has to exist first, because the indicator's root is parented to its
        // transform.
        m_ind = Indicator(m_player);
    }

    public void Dispose()
    {
        // Records is static; without this, later tests would go on reading this instance's rows.
        ClientSkill.Records = m_records;
        ViewEntityManager.Instance = null;
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private static Transform Child(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    /// <summary>The indicator template: "Main" with the six shapes, the circle with its decal, the sector with a drawable, stars with rays.</summary>
    private static CharacterSkillIndicator Indicator(ViewEntity owner)
    {
        var root = new SceneObject("SkillIndicator");
        root.Transform.SetParent(owner.Transform, false);
        var main = Child(root.Transform, "Main");
        var circle = Child(main, "Indicator_Circle");
        // The circle needs its own material, since the range test reads the clip height and the
        // tint back from it.
        circle.Object.Add<DecalProjector>().Material = new Material(null, "ring");
        Child(Child(main, "Indicator_Sector"), "mesh").Object.Add<MeshRenderer>();
        Child(main, "Indicator_Rectangle");
        Child(main, "Indicator_CircleMini");
        var star8 = Child(main, "Indicator_Star8");
        for (int i = 0; i < 8; i++) Child(star8, $"ray{i}");
        var star3 = Child(main, "Indicator_Star3");
        for (int i = 0; i < 3; i++) Child(star3, $"ray{i}");
        // The component is added last, so the whole tree is in place by the time it looks for its
        // children.
        return root.Add<CharacterSkillIndicator>();
    }

    /// <summary>
    /// Each call writes the same id, 2000, so a new skill also replaces the row behind those built
    /// earlier. Send a skill's event before building the next one.
    /// </summary>
    private ClientSkill Skill(ViewEntity owner, int scope, float range, float[]? para = null)
    {
        m_rows[2000] = new skill_skill { m_range = range, m_scope = scope, m_scopeParam = para, m_target = "Enemy", m_effectTarget = "None" };
        return new ClientSkill(owner, 2000, 0);
    }

    /// <summary>
    /// The arguments are passed on in order: SHOW takes the skill, the owner and optionally a
    /// point, while HIDE takes the owner alone.
    /// </summary>
    private static void Send(EventDef id, params object?[] args) => EventMgr.Instance.SendEvent(id, args!);

    [Fact]
    public void AnotherOwnersShowChangesNothingAndAForeignSkillOnlyRescales()
    {
        var other = new SceneObject("other").Add<ViewMonster>();
        // The skill belongs to the player but the event names another owner, so this indicator
        // must not take it up.
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 4, 5, [90]), other);
        Assert.Null(m_ind.m_curSkill);
        // The indicator cancels its owner's scale with reciprocals: 1/2 gives 0.5 and 1/0.5 gives
        // 2. The zero y has no reciprocal and becomes 999 instead.
        m_player.Transform.LocalScale = new Vector3(2, 0, 0.5f);
        var foreign = Skill(other, 4, 5, [90]);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, foreign, m_player);
        Assert.Equal(new Vector3(0.5f, 999, 2), m_ind.Transform.LocalScale);
        // A skill owned by someone else is still stored as the current one, but the main panel
        // stays inactive.
        Assert.Same(foreign, m_ind.m_curSkill);
        Assert.False(m_ind.m_indicatorMainPanel!.Object.SelfActive);
    }

    [Fact]
    public void ARangeOfZeroShowsNothingAndKeepsTheShape()
    {
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 5, 5, [6, 2]), m_player);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, m_player);
        // Sets a known type by hand, so the check below does not depend on what hiding left
        // behind. The next skill has another scope but range 0, and the type must stay as it is.
        m_ind.m_indicatorType = AttackRegionType.line;
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 4, 0, [90]), m_player);
        Assert.Equal(AttackRegionType.line, m_ind.m_indicatorType);
        Assert.False(m_ind.m_indicatorMainPanel!.Object.SelfActive);
    }

    [Fact]
    public void TheRangeCircleTakesTheDistanceAndTheDecalItsClipHeight()
    {
        m_player.Transform.Position = new Vector3(0, 2, 0);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 9, 6), m_player);
        Assert.Equal(AttackRegionType.none, m_ind.m_indicatorType);
        // The range of 6 is a radius: the circle is scaled to the diameter, 12, while the decal's
        // orthographic size takes the 6 itself.
        Assert.Equal(new Vector3(12, 1, 12), m_ind.m_indicatorCircle!.LocalScale);
        var decal = m_ind.m_indicatorCircle.Object.Get<DecalProjector>()!;
        Assert.Equal(6, decal.OrthographicSize);
        Assert.Equal(5, decal.Material!.GetFloat(DecalProjector.ClipHeight));
        Assert.Equal(m_ind.m_greenColor, decal.Material.GetColor(DecalProjector.TintColor));
        // True switches the tint to red; the material is the one that was green after the show.
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_CHANGECOLOR, true, m_player);
        Assert.Equal(m_ind.m_redColor, decal.Material.GetColor(DecalProjector.TintColor));
    }

    [Fact]
    public void ANinetyDegreeSectorOffsetsItsTextureByHalfForThePlayerAndMinusHalfForOthers()
    {
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 4, 5, [90]), m_player);
        var mesh = m_ind.m_indicatorSector!.GetChild(0).Object.Get<MeshRenderer>()!;
        // Z of this vector holds the texture offset. The same 90 degree sector gives 0.5 for the
        // player and -0.5 for a monster, so the sign depends on the owner.
        Assert.Equal(0.5f, mesh.Properties!.GetVector(DecalProjector.MainTexST).Z, 4);

        var monster = new SceneObject("m").Add<ViewMonster>();
        // A second indicator under the monster. Both now listen to the same events, and the owner
        // argument decides which one reacts.
        var theirs = Indicator(monster);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(monster, 4, 5, [90]), monster);
        var theirMesh = theirs.m_indicatorSector!.GetChild(0).Object.Get<MeshRenderer>()!;
        Assert.Equal(-0.5f, theirMesh.Properties!.GetVector(DecalProjector.MainTexST).Z, 4);
        Assert.False(theirs.m_indicatorCircle!.Object.SelfActive);                 // others show the shape only
    }

    [Fact]
    public void AStarEightIsNeverTurnedAndALineFollowsTheMove()
    {
        // The star is a descendant of the turned player, so an identity rotation shows that the 90
        // degree turn is not passed down, neither on show nor on move.
        m_player.Transform.EulerAngles = new Vector3(0, 90, 0);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 7, 5, [4, 1]), m_player);
        Assert.Equal(Quaternion.Identity, m_ind.m_indicatorStar8!.Rotation);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_MOVE, new IndicatorInfo(new Vector3(1, 0, 0), 1), m_player);
        Assert.Equal(Quaternion.Identity, m_ind.m_indicatorStar8.Rotation);

        var line = Skill(m_player, 5, 5, [6, 2]);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, line, m_player);
        // The scope parameters are length 6, then width 2: the width goes to x and the length to
        // z.
        Assert.Equal(new Vector3(2, 1, 6), m_ind.m_indicatorRectangle!.LocalScale);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_MOVE, new IndicatorInfo(new Vector3(1, 0, 0), 1), m_player);
        // A move also writes the aim back into the skill, which is where the cast direction and
        // percent are read from afterwards.
        Assert.Equal(1, line.castPercent);
        Assert.Equal(1, line.castDir.X, 3);
    }

    [Fact]
    public void APlunderBossCircleShowsOnlyAtAGivenPointAndHidingBringsTheCircleBack()
    {
        // Without a third argument there is no place to put the circle, so it stays inactive; with
        // a point it appears exactly there.
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 11, 5, [2]), m_player);
        Assert.False(m_ind.m_indicatorCircleMini!.Object.SelfActive);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 11, 5, [2]), m_player, new Vector3(3, 0, 3));
        Assert.True(m_ind.m_indicatorCircleMini.Object.SelfActive);
        Assert.Equal(new Vector3(3, 0, 3), m_ind.m_indicatorCircleMini.Position);

        var root = new SceneObject("root").Transform;
        // The player needs a parent of its own here, because this shape moves the small circle up
        // to the player's parent while it is shown. Hiding must put it back under the main panel.
        m_player.Transform.SetParent(root, true);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, Skill(m_player, 6, 5, [1]), m_player, new Vector3(2, 0, 2));
        Assert.Same(root, m_ind.m_indicatorCircleMini.Parent);
        Send(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, m_player);
        Assert.Same(m_ind.m_indicatorMainPanel, m_ind.m_indicatorCircleMini.Parent);
    }
}
