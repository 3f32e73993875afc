/*
 * Puts a player and a monster into a scene, sets levels, team and buff tags, then calls
 * SetVisibility and reads back the visible state, the layer, the HUD bar and the player's target.
 * Team and tag answers come from a proxy that Scene places in a private field of
 * DataUserInfoManager by reflection; Dispose puts the former value back. The last two tests cover
 * the layers of a view that is not hidden: its own node against its child parts, the no-collision
 * switch and the camera shot.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Tests.Entity;
using Game.Tests.Navigation;

namespace Game.Tests.Combat;

/// <summary>Who sees an invisible view: the level, team and buff-tag exceptions, the hidden layer, transformations.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewVisibilityTests : IDisposable
{
    /// <summary>
    /// The field is private, so the name is looked up as a string. If it is renamed, the lookup
    /// gives null and each test fails while its instance is being built.
    /// </summary>
    private static readonly System.Reflection.FieldInfo s_lua = typeof(DataUserInfoManager)
        .GetField("_luaDataUserInfoManager", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    private readonly SkillViews m_scene = new();
    private readonly object? m_luaBefore = s_lua.GetValue(DataUserInfoManager.Instance);

    public void Dispose()
    {
        s_lua.SetValue(DataUserInfoManager.Instance, m_luaBefore);
        m_scene.Dispose();
    }

    // The script side answers the team and the buff tags from the test's sets.
    private class Users : LuaCallRecorder
    {
        /// <summary>
        /// Static because DispatchProxy.Create builds the proxy itself and leaves no way to pass
        /// data in. The values outlive a test, so a test that depends on them has to set them
        /// first.
        /// </summary>
        public static bool Teammate;
        public static readonly HashSet<(int id, int tag)> Tags = new();

        /// <summary>
        /// The proxy sends each interface call through here; names not listed fall through to the
        /// recorder.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? m, object?[]? args) => m!.Name switch
        {
            "IsTeammate" => Teammate,
            "EntityHaveBuffTag" => Tags.Contains(((int)args![0]!, (int)args[1]!)),
            _ => base.Invoke(m, args),
        };
    }

    /// <summary>
    /// Builds the pair each test starts from. The monster has id 7 and force 2, which puts it on
    /// layer 10 when it can be seen, and the script proxy is installed last.
    /// </summary>
    private (ViewEntity player, ViewMonster other, SceneObject hud) Scene(uint playerLevel, uint otherLevel, int difference)
    {
        m_scene.Tables.Sheet("const_const.txt", ints: new() { ["invisibleGradeDifference"] = difference });
        var player = m_scene.Player();
        player.m_entity!.level = playerLevel;
        var other = m_scene.Monster(7, new Vector3(0, 0, 5));
        other.m_entity!.level = otherLevel;
        other.m_entity.force = 2;
        var hud = new SceneObject("hud");
        other.m_hudBarObj = hud;
        s_lua.SetValue(DataUserInfoManager.Instance, System.Reflection.DispatchProxy.Create<LuaDataUserInfoManager, Users>());
        return (player, other, hud);
    }

    /// <summary>
    /// SetState returns the new state, so it has to be assigned back. The tests still call
    /// SetVisibility themselves before they read the result.
    /// </summary>
    private static void Invisible(ViewEntity v) => v.FullState = v.FullState.SetState((int)CHARACTER_STATE.CS_INVISIBLE, 1);

    /// <summary>
    /// Levels 10 and 5 differ by exactly the required 5, and 10 and 6 by only 4. In the other rows
    /// the player is five levels below the view, so the level can't help and only the team or a tag
    /// can decide. Tag 41 counts on the player (id 1), tag 98 on the view (id 7).
    /// </summary>
    [Theory]
    [InlineData(10u, 5u, 5, false, 0, 0, true)]    // the level difference reached
    [InlineData(10u, 6u, 5, false, 0, 0, false)]   // one short
    [InlineData(1u, 6u, 5, true, 0, 0, true)]      // a teammate
    [InlineData(1u, 6u, 5, false, 1, 41, true)]    // the player sees through it
    [InlineData(1u, 6u, 5, false, 7, 98, true)]    // it can be seen through
    [InlineData(1u, 6u, 5, false, 7, 41, false)]   // the wrong tag on it
    public void AnInvisibleViewIsSeenByLevelTeamOrBuffTagElseHidden(uint playerLevel, uint otherLevel, int difference, bool team, int tagOn, int tag, bool seen)
    {
        var (player, other, hud) = Scene(playerLevel, otherLevel, difference);
        // Only players and their mirrors are teammates: the teammate row's view carries a player's entity.
        if (team) other.m_entity = new Game.Net.Avatar { id = 7, gbId = 77, level = otherLevel, force = 2 }.InWorld();
        Users.Teammate = team;
        Users.Tags.Clear();
        if (tag != 0) Users.Tags.Add((tagOn, tag));
        // The view starts as the player's target so that the hidden rows can show it being
        // dropped.
        player.m_releaseTarget = other;
        Invisible(other);
        other.SetVisibility();
        // State 3 is invisible but seen by this player, 2 is hidden; a view that is not invisible
        // at all has state 1.
        Assert.Equal(seen ? 3 : 2, other.m_visibleState);
        Assert.Equal(seen ? 10 : ViewMonster.NoRenderLayer, other.Object.Layer);
        Assert.Equal(seen, hud.ActiveInTree);
        Assert.Equal(seen, ReferenceEquals(player.m_releaseTarget, other));
        if (team) Users.Teammate = false;
    }

    [Fact]
    public void AMonsterIsNoTeammateWhateverTheTeamSays()
    {
        // Levels 1 and 6 and an empty tag set close the other exceptions, so the script's answer
        // about the team is the only thing that could reveal the monster.
        var (_, other, _) = Scene(1, 6, 5);
        Users.Teammate = true;
        Users.Tags.Clear();
        Invisible(other);
        other.SetVisibility();
        Users.Teammate = false;
        Assert.Equal(ViewMonster.NoRenderLayer, other.Object.Layer);
    }

    [Fact]
    public void AVisibleViewStandsOnItsForceLayerWithItsHudBarOnAndNoCollisionKeepsItsOwnNode()
    {
        var (_, other, hud) = Scene(1, 1, 5);
        // Switched off first, so that finding it on afterwards proves SetVisibility did it.
        hud.Activate(false);
        var part = new SceneObject("part");
        part.Transform.SetParent(other.Transform, false);
        other.SetVisibility();
        Assert.Equal((1, 10, 10, true), (other.m_visibleState, other.Object.Layer, part.Layer, hud.ActiveInTree));
        other.m_setToVisibleButNoCollisionLayer = true;
        other.SetVisibility();
        // With the switch on, only the child part moves to the raycast-ignoring layer. The view's
        // own node stays on 10 without being entered in m_layerException.
        Assert.Equal((10, ViewEntity.IgnoreRaycastLayer), (other.Object.Layer, part.Layer));
        Assert.DoesNotContain(other.Object, other.m_layerException!);
    }

    [Fact]
    public void TheCameraShotPutsThePlayerOnTheDefaultLayerAndTheNoCollisionSwitchOnTheRaycastOneUntilCleared()
    {
        var (player, _, _) = Scene(1, 1, 5);
        player.m_entity!.force = 1;
        var part = new SceneObject("part");
        part.Transform.SetParent(player.Transform, false);
        player.SetVisibility();
        // Read after SetVisibility, as the layer to return to. It must differ from 0, or the move
        // to the default layer below would prove nothing.
        int own = player.Object.Layer;
        Assert.NotEqual(0, own);
        Game.Cameras.CameraNeighbours.SetSkillShakeState(player, true);
        Assert.Equal((true, 0, 0), (player.IsInSkillCameraShakeAndAniState, player.Object.Layer, part.Layer));
        Game.Cameras.CameraNeighbours.SetSkillShakeState(player, false);
        Assert.Equal((false, own, own), (player.IsInSkillCameraShakeAndAniState, player.Object.Layer, part.Layer));
        var avatar = (ViewAvatar)player;
        avatar.ChangeLayerToVisibleButNoCollision(true);
        Assert.Equal((own, ViewEntity.IgnoreRaycastLayer), (player.Object.Layer, part.Layer));
        // Switching off has to clear the flag and also move the parts back at once, without a
        // further SetVisibility call from the test.
        avatar.ChangeLayerToVisibleButNoCollision(false);
        Assert.Equal((false, own, own), (avatar.m_setToVisibleButNoCollisionLayer, player.Object.Layer, part.Layer));
    }
}
