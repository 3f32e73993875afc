/*
 * Covers loading a whole model into a view and what acts on the view's renderers afterwards. The
 * replaced loader only records requests, so a test first calls LoadWholeAppearance and then
 * Arrive, which answers the latest request with a model or with null for a failed load. Pet and
 * Model give the same kinds of component different values, so each assertion shows which side won
 * the merge. The remaining tests cover replacement materials, hiding an owner with its pets, and
 * the order in which renderers are gathered.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;
using Game.Resources;

namespace Game.Tests.Entity;

/// <summary>
/// The tests write static members, the appearance loader and ViewEntityManager.Instance; classes
/// sharing this collection do not run in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WholeAppearanceTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<(string path, AppearanceParam param)> m_requests = new();

    public WholeAppearanceTests() => ViewEntity.AppearanceLoader = (_, path, _, param) => m_requests.Add((path, param));

    public void Dispose()
    {
        ViewEntity.ResetAppearanceSourcesForTests();
        ViewEntityManager.Instance = null;
        m_host.Dispose();
    }

    /// <summary>
    /// The radius of 0.3, the disabled LodGroup and the "hit" node at height 1 are the view's own
    /// values, which a merge is expected to overwrite with the model's 0.7, enabled levels and 2.5.
    /// </summary>
    private static ViewPet Pet(Vector3 scale)
    {
        var obj = new SceneObject("pet");
        obj.Transform.LocalScale = scale;
        var view = obj.Add<ViewPet>();
        view.m_id = 9;
        view.m_entity = new EntityCommon { id = 9, classType = ClassType.Pet, force = 1 };
        var mover = obj.Add<CharacterMover>();
        mover.Radius = 0.3f;
        obj.Add<Animator>();
        var lod = obj.Add<LodGroup>();
        lod.Enabled = false;
        var hit = new SceneObject("hit", obj.Transform);
        hit.Transform.LocalPosition = new Vector3(0, 1, 0);
        return view;
    }

    // A model with a renderer, a "hit" node placed elsewhere, its own animator, and three levels.
    private static SceneObject Model(bool withMover = true)
    {
        var model = new SceneObject("model");
        var body = new SceneObject("body", model.Transform);
        // Placed off the origin on purpose: a skinned mesh's node gets a new position in the
        // merge, while the plain node "tip" keeps its own.
        body.Transform.LocalPosition = new Vector3(0, 0, 1);
        var mesh = body.Add<SkinnedMeshRenderer>();
        mesh.SharedMaterials = [new Material(null, "skin"), new Material(null, "cloth")];
        new SceneObject("tip", model.Transform).Transform.LocalPosition = new Vector3(0, 0, 1);
        var hit = new SceneObject("hit", model.Transform);
        hit.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        if (withMover) model.Add<CharacterMover>().Radius = 0.7f;
        var ani = model.Add<Animator>();
        ani.Clips.Add(new AnimationClip("idle01", 1, true));
        ani.Controller = new AnimatorController { Layers = [new("Base", 1, "idle01", [new("idle01", "", "", 1, true)], [])] };
        ani.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        // The second threshold lies just 0.0001 under the first, so the levels still descend, and
        // it must survive the merge as 0.5999 instead of collapsing into 0.6.
        model.Add<LodGroup>().SetLods([new LodLevel(0.6f, [mesh]), new LodLevel(0.6f - 1e-4f, null), new LodLevel(0.3f, null)]);
        model.Activate(false);
        return model;
    }

    /// <summary>
    /// Answers the newest request, so a LoadWholeAppearance that really asked the loader must come
    /// first; with no request recorded the index throws.
    /// </summary>
    private void Arrive(ViewEntity view, SceneObject? model)
    {
        var (path, param) = m_requests[^1];
        view.AsynLoadAppearanceFinishCallback(new AsyncLoadResult { m_bIsDone = true, m_oAssetObject = model, m_oParam = param, m_strAssetName = path }, path);
    }

    [Fact]
    public void AWholeModelMergesIntoTheViewAsIfUnscaledAndThenRunsTheCallback()
    {
        var view = Pet(new Vector3(0.2f, 1, 1));
        int finished = 0;
        view.LoadWholeAppearance("Assets/Res/pet/p1.tmpl", () => finished++);
        var (path, param) = Assert.Single(m_requests);
        Assert.Equal(AppearancePart.Whole, param.appearancePart);
        Arrive(view, Model());

        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(0.2f, 1, 1), view.Transform.LocalScale);
        Assert.Equal(1, view.Transform.FindPath("tip")!.LocalPosition.Z, 4);   // moved in as if the view had scale 1 on x
        // The skinned meshes take fixed bounds of the merged capsule around their own node.
        var body = view.Transform.FindPath("body")!.Object.Get<SkinnedMeshRenderer>()!;
        var capsule = view.Object.Get<CharacterMover>()!;
        Assert.Equal(new Vector3(0, capsule.Height / 2, 0), body.Transform.LocalPosition);
        // The extents use the model's radius of 0.7, not the view's 0.3, and the full capsule
        // height on z, although the node sits at half that height.
        Assert.Equal(new Vector3(0.7f, 0.7f, capsule.Height), body.LocalBounds.Extents);
        Assert.Equal(new Vector3(0, 2.5f, 0), view.Transform.FindPath("hit")!.LocalPosition);  // the own node took the placement
        // The model's "hit" must not arrive as a second child, or a lookup by name could find
        // either one.
        Assert.Single(view.Transform.Children, c => c.Object.Name == "hit");
        Assert.Equal(0.7f, view.Object.Get<CharacterMover>()!.Radius);
        var ani = view.Object.Get<Animator>()!;
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, ani.CullingMode);
        Assert.Equal(AniName.idleNormalHash, ani.Current(0).NameHash);
        var lod = view.Object.Get<LodGroup>()!;
        Assert.True(lod.Enabled);
        Assert.Equal([0.6f, 0.5999f, 0.3f], lod.GetLods().Select(l => MathF.Round(l.ScreenRelativeTransitionHeight, 4)));
    }

    [Fact]
    public void AModelWithoutAControllerSwitchesTheViewsOffAndAFailedLoadLeavesTheViewAsItWas()
    {
        var view = Pet(Vector3.One);
        int finished = 0;
        view.LoadWholeAppearance("a", () => finished++);
        // A null asset stands for a failed load: the callback does not run and the mover stays
        // enabled.
        Arrive(view, null);
        Assert.Equal(0, finished);
        Assert.True(view.Object.Get<CharacterMover>()!.Enabled);
        view.LoadWholeAppearance("b", () => finished++);
        // This model brings no CharacterMover, so the view's own is switched off instead of
        // keeping its old shape.
        Arrive(view, Model(withMover: false));
        Assert.False(view.Object.Get<CharacterMover>()!.Enabled);
        // An empty path never reaches the loader, so the count stays at the two requests for "a"
        // and "b".
        view.LoadWholeAppearance("", () => finished++);
        Assert.Equal(2, m_requests.Count);
    }

    [Fact]
    public void AReplacementMaterialFillsEverySlotOfEverySkinnedMeshAndOfPartsMergedLater()
    {
        var view = Pet(Vector3.One);
        var own = new SceneObject("own", view.Transform).Add<SkinnedMeshRenderer>();
        var original = new Material?[] { new Material(null, "a") };
        own.SharedMaterials = original;
        var ghost = new Material(null, "ghost");
        // Passing null before any replacement must leave the materials alone: the originals
        // recorded by the next call are still the ones assigned above.
        view.SetReplaceMaterial(null);
        view.SetReplaceMaterial(ghost);
        Assert.Equal([ghost], own.SharedMaterials);
        Assert.Same(original[0], view.m_originMaterialsDic[own][0]);
        view.LoadWholeAppearance("p", null);
        Arrive(view, Model());
        // The model's mesh has two slots, skin and cloth, so the ghost material appears twice
        // although the mesh arrived after the replacement was set.
        Assert.Equal([ghost, ghost], view.Transform.FindPath("body")!.Object.Get<SkinnedMeshRenderer>()!.SharedMaterials);
    }

    [Fact]
    public void HidingAViewWithItsPetsMovesThemToTheNoRenderLayerWithTheirPlates()
    {
        var manager = new ViewEntityManager();
        ViewEntityManager.Instance = manager;
        var owner = new SceneObject("owner").Add<ViewAvatar>();
        owner.m_id = 1;
        owner.m_entity = new EntityCommon { id = 1, classType = ClassType.Avatar, force = 1 };
        var pet = Pet(Vector3.One);
        pet.m_entity!.hostId = 1;
        var stranger = Pet(Vector3.One);
        stranger.m_id = 10;
        // Both pets come from the same helper with id 9, so the stranger gets its own id before
        // registering; hostId 2 ties it to another owner.
        stranger.m_entity = new EntityCommon { id = 10, classType = ClassType.Pet, hostId = 2, force = 1 };
        var plate = new SceneObject("plate");
        pet.m_hudBarObj = plate;
        foreach (var v in new ViewEntity[] { owner, pet, stranger }) manager.Register(v);

        owner.SetRender(false, true);
        // The second argument extends the call to the pets whose hostId is the owner's id; the
        // stranger keeps its starting layer 0.
        Assert.Equal((31, 31, 0), (owner.Object.Layer, pet.Object.Layer, stranger.Object.Layer));
        Assert.False(plate.SelfActive);
        owner.SetRender(true, true);
        // Showing again does not restore the starting layer 0: both views have force 1 and land on
        // layer 9.
        Assert.Equal((9, 9), (owner.Object.Layer, pet.Object.Layer));
        Assert.True(plate.SelfActive);
    }

    [Fact]
    public void TheRenderersOfThePartsAreGatheredInOrder()
    {
        var view = Pet(Vector3.One);
        List<Renderer>? none = null;
        // With no part set, the null list passed by reference stays null instead of being created.
        view.GetAllRenderers(ref none);
        Assert.Null(none);
        view.currentHair = new SceneObject("hair", view.Transform);
        var hair = view.currentHair.Add<SkinnedMeshRenderer>();
        view.currentBody = new SceneObject("body", view.Transform);
        var body = view.currentBody.Add<SkinnedMeshRenderer>();
        // An inactive part is still gathered. Hair was assigned first, yet body leads the result,
        // so the order follows the parts and not the assignments.
        view.currentBody.Activate(false);
        var list = new List<Renderer>();
        view.GetAllRenderers(ref list!);
        Assert.Equal([body, hair], list);
    }
}
