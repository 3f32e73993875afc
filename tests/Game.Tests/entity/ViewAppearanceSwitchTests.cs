/*
 * Exercises the parts of ViewEntity that decide how an entity looks: showing parts once loading
 * ends, weapons and their effects, close-up materials, LOD heights, capsule size, attach nodes and
 * position smoothing. No assets are loaded; each test builds a bare view, sets its fields by hand,
 * calls one operation and reads the scene objects back. The script callback test also runs a Lua
 * environment, since the callback and its table live there.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Ravel;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewAppearanceSwitchTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static ViewEntity View(string name = "view")
    {
        var obj = new SceneObject(name);
        return obj.Add<ViewEntity>()!;
    }

    /// <summary>
    /// Parents without keeping the world position, so the child's local transform stays as it was
    /// created.
    /// </summary>
    private static SceneObject Child(ViewEntity v, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(v.Transform, false);
        return c;
    }

    // The script's callback runs with its table after each full load, not while a part is still loading, and a
    // failing one is logged while the parts still show.
    [Fact]
    public void TheScriptsLoadAllCallbackRunsWithItsTableAfterEachFullLoad()
    {
        using var env = new LuaEnv();
        var view = View();
        view.currentBody = Child(view, "body");
        env.Global.Set("view", view);
        // The count is kept in the table handed over with the function, so it rises only if the
        // callback receives that same table.
        env.DoString("""
            t = { n = 0 }
            view:SetLoadAllCallback(t, function(tbl) tbl.n = tbl.n + 1 end)
            """);
        using var t = env.Global.Get<LuaTable>("t");

        view.m_LoadAll = true;
        // One part still loading is enough to hold everything back: the body stays hidden and the
        // callback does not run.
        view.m_isLoadingHair = true;
        view.DisplayEntityAfterAllLoaded();
        Assert.Equal(0, t.Get<int>("n"));
        Assert.False(view.currentBody.SelfActive);

        view.m_isLoadingHair = false;
        view.DisplayEntityAfterAllLoaded();
        Assert.Equal(1, t.Get<int>("n"));
        Assert.True(view.currentBody.SelfActive);
        Assert.False(view.m_LoadAll);

        // The completed pass cleared the flag, so a second full load has to raise it again before
        // the callback can run a second time.
        view.m_LoadAll = true;
        view.DisplayEntityAfterAllLoaded();
        Assert.Equal(2, t.Get<int>("n"));

        env.DoString("view:SetLoadAllCallback(t, function(tbl) error('broken') end)");
        view.m_LoadAll = true;
        // Hidden by hand first, so that the body being active afterwards proves that the call
        // showed it although the callback raised an error.
        view.currentBody.Activate(false);
        view.DisplayEntityAfterAllLoaded();
        Assert.True(view.currentBody.SelfActive);
    }

    // The weapon's effects follow the weapon; hiding weapons touches only the "_weapon" children.
    [Fact]
    public void WeaponEffectsFollowTheWeaponAndHideWeaponSparesOtherChildren()
    {
        var view = View();
        view.currentWeapon = Child(view, "sword_weapon");
        var other = Child(view, "cape");
        var fx = Child(view, "glow");
        // Being on this list is what ties the object to SetWeaponActive. Its name lacks "_weapon",
        // so HideWeapon below leaves it showing.
        view.m_WeaponEffectGoList.Add(fx);

        view.SetWeaponActive(false);
        Assert.False(view.currentWeapon.SelfActive);
        Assert.False(fx.SelfActive);
        view.SetWeaponActive(true);
        Assert.True(view.currentWeapon.SelfActive);
        Assert.True(fx.SelfActive);

        view.HideWeapon();
        Assert.False(view.currentWeapon.SelfActive);
        Assert.True(other.SelfActive);
        Assert.True(fx.SelfActive);
    }

    // Close-up casts shadows from both sides; leaving it culls the back faces again.
    [Fact]
    public void CloseUpSwitchesTheShadowCullModeOfEveryMaterial()
    {
        var view = View();
        var part = Child(view, "body");
        // No shader is needed, as the test only reads back a float value set on the material.
        var mat = new Material((Shader?)null);
        part.Add<MeshRenderer>()!.SharedMaterials = [mat];

        view.LoadCloseUpAppearance(11);
        Assert.True(view.IsClolseUpLoad);
        // 0 turns culling off for the shadow pass; the 2 expected after unloading culls the back
        // faces.
        Assert.Equal(0f, part.Get<MeshRenderer>()!.Materials[0]!.GetFloat(Game.Render.ShaderUtils.ShadowCullModeID));
        view.UnloadCloseUpAppearance();
        Assert.False(view.IsClolseUpLoad);
        Assert.Equal(2f, part.Get<MeshRenderer>()!.Materials[0]!.GetFloat(Game.Render.ShaderUtils.ShadowCullModeID));
    }

    // The appearance flag counts for players only; writing it changes no object.
    [Fact]
    public void OnlyPlayersWaitForTheirAppearanceToShow()
    {
        // A view that is not a player reports its appearance as shown from the start, whereas the
        // player below starts as not shown.
        var monster = View("monster");
        Assert.True(monster.IsAppeareShowed);
        var player = MovePlayers.Make(local: false);
        var child = Child(player, "body");
        Assert.False(player.IsAppeareShowed);
        player.IsAppeareShowed = true;
        Assert.True(player.IsAppeareShowed);
        player.IsAppeareShowed = false;
        Assert.False(player.IsAppeareShowed);
        // The flag was written both ways above, yet the child is still active.
        Assert.True(child.SelfActive);
    }

    // Restoring every saved group writes the saved heights back as saved, without lifting; unsaved groups stay.
    [Fact]
    public void ResetOriginLodsWritesTheSavedHeightsBackAsSaved()
    {
        var view = View();
        var saved = Child(view, "lod1").Add<LodGroup>()!;
        var unsaved = Child(view, "lod2").Add<LodGroup>()!;
        // Both groups start from the same heights, which differ from the ones saved below, so a
        // restore shows on the saved group and a stray write would show on the other.
        foreach (var g in new[] { saved, unsaved })
            g.SetLods([new LodLevel { ScreenRelativeTransitionHeight = 0.9f }, new LodLevel { ScreenRelativeTransitionHeight = 0.8f },
                new LodLevel { ScreenRelativeTransitionHeight = 0.7f }]);
        view.SaveOriginLodInfo(saved, 0.5f, 0.3f, 0.1f);
        Assert.True(view.HasLodInfo(saved));
        Assert.False(view.HasLodInfo(unsaved));

        // Null names no single group, so every group with saved heights is restored.
        view.ResetOriginLods(null);
        Assert.Equal([0.5f, 0.3f, 0.1f], saved.GetLods().Select(l => l.ScreenRelativeTransitionHeight));
        Assert.Equal([0.9f, 0.8f, 0.7f], unsaved.GetLods().Select(l => l.ScreenRelativeTransitionHeight));
    }

    // The capsule keeps its world size while the model is scaled away from its normal scale.
    [Theory]
    [InlineData(1f, 0.5f, 2f)]
    [InlineData(0.5f, 1f, 4f)]
    [InlineData(0f, 0.5f, 2f)]
    public void TheColliderKeepsItsWorldSizeWhileTheScaleChanges(float scale, float radius, float height)
    {
        var view = View();
        view.m_characterController = view.Object.Add<CharacterMover>();
        // The size is the initial one times normal scale over current scale: at 0.5 the radius is
        // 0.5 × 1 / 0.5 = 1 and the height 2 × 1 / 0.5 = 4. A scale of 0 gives the initial size
        // instead of a division by zero.
        view.m_normalScale = 1;
        view.m_initColliderRadius = 0.5f;
        view.m_initColliderHeight = 2f;
        view.Transform.LocalScale = new Vector3(scale);
        view.SetColliderSize();
        Assert.Equal(radius, view.m_characterController!.Radius, 4);
        Assert.Equal(height, view.m_characterController.Height, 4);
    }

    // The reference follows the node only when both nodes exist.
    [Fact]
    public void TransferringANodeMovesItsChildrenAndTheReference()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        new SceneObject("kid").Transform.SetParent(a, false);
        var from = new Dictionary<string, Transform> { ["hit"] = a };
        var to = new Dictionary<string, Transform> { ["hit"] = b };
        // Starts on the source node, as a view's cached attach point would, and is passed by ref
        // so that the transfer can redirect it.
        Transform? reference = a;
        ViewEntity.TransferNodeAndChildAndChangeRef(from, to, "hit", ref reference);
        Assert.Same(b, reference);
        Assert.Equal(0, a.ChildCount);
        Assert.Equal(1, b.ChildCount);

        Transform? kept = a;
        // The target has no "hit" entry, so there is nowhere to move to and the reference must
        // stay on the source node.
        ViewEntity.TransferNodeAndChildAndChangeRef(from, new Dictionary<string, Transform>(), "hit", ref kept);
        Assert.Same(a, kept);
    }

    [Theory]
    [InlineData(CHARACTER_STATE.CS_MOVE, true)]
    [InlineData(CHARACTER_STATE.CS_BEPUSHED, true)]
    [InlineData(CHARACTER_STATE.CS_MOVECHANNEL, true)]
    [InlineData(CHARACTER_STATE.CS_SKILL, false)]
    [InlineData(CHARACTER_STATE.CS_IDLE, false)]
    public void PositionsAreSmoothedOnlyInTheMovingStates(CHARACTER_STATE state, bool smoothed)
    {
        var view = View();
        // The changed state value has to be assigned back to the view, because the smoothing check
        // reads it from there.
        view.FullState = view.FullState.SetState((int)state, 1);
        Assert.Equal(smoothed, view.HasPositionLerpState());
    }
}
