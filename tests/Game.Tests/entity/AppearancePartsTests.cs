using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class AppearancePartsTests : IDisposable
{
    private const uint Role = 11;
    private readonly HeadlessHost m_host = new();
    private readonly Engine.LogCapture m_log = new();
    private readonly List<(string path, AppearanceParam param)> m_requests = new();
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;

    public AppearancePartsTests()
    {
        MyUtils.IsUseAB = () => false;
        ViewEntity.AppearanceLoader = (_, path, _, param) => m_requests.Add((path, param));
        ViewEntity.RoleRows = id => id == Role ? new character_roleData { m_charID = 11, m_resourcePath = "Assets/Res/role/11/" } : null;
        ViewEntity.WingRows = id => new appearance_wingData { m_Id = id, m_resource = "Assets/Res/wing/w" + id + ".tmpl", m_scale = 2, m_upShift = 0.5f };
    }

    public void Dispose()
    {
        MyUtils.IsUseAB = m_oldUseAB;
        ViewEntity.ResetAppearanceSourcesForTests();
        m_log.Dispose();
        m_host.Dispose();
    }

    // A skeleton of the humanoid's shape: Bip001 / (Pelvis / (Spine / Head), Thigh), under names of its own.
    private static Transform Skeleton(Transform parent, string prefix)
    {
        var root = new SceneObject("Bip001", parent).Transform;
        var pelvis = new SceneObject(prefix + "pelvis", root).Transform;
        var spine = new SceneObject(prefix + "spine", pelvis).Transform;
        new SceneObject(prefix + "head", spine);
        new SceneObject(prefix + "thigh", pelvis);
        return root;
    }

    // A part template with its own skeleton and a skinned mesh on the head and the thigh.
    private static SceneObject Part(string name)
    {
        var part = new SceneObject(name);
        var bones = Skeleton(part.Transform, name + "-");
        var mesh = new SceneObject(name + "-mesh", part.Transform).Add<SkinnedMeshRenderer>();
        var pelvis = bones.GetChild(0);
        mesh.Bones = [pelvis.GetChild(0).GetChild(0), pelvis.GetChild(1)];
        return part;
    }

    private static ViewAvatar View()
    {
        var obj = new SceneObject("other");
        var view = obj.Add<ViewAvatar>();
        view.m_id = 5;
        Skeleton(obj.Transform, "body-");
        new SceneObject("wingBone", obj.Transform);
        view.m_wingBone = obj.Transform.FindPath("wingBone");
        return view;
    }

    private static APPEARANCE_INFO Unshaped(byte wing) => new() { outfitData = new OUTFIT_DATAT { wingId = wing } };

    private void Complete(ViewEntity view, int request, bool fail = false)
    {
        var (path, param) = m_requests[request];
        var name = param.loadingName.Length > 0 ? param.loadingName : Path.GetFileNameWithoutExtension(path);
        view.AsynLoadAppearanceFinishCallback(new AsyncLoadResult { m_oAssetObject = fail ? null : Part(name), m_oParam = param, m_bIsDone = true }, path);
    }

    private static SceneObject?[] Parts(ViewEntity v) => [v.currentFace, v.currentHair, v.currentBody, v.currentWeapon, v.currentWing];

    // Five results in shuffled order with a stale face among them: every part stays hidden until the last
    // current one is in, then all show together; the stale face is never attached.
    [Theory]
    [InlineData(new[] { 5, 0, 3, 1, 4, 2 })]
    [InlineData(new[] { 2, 4, 0, 1, 3, 5 })]
    [InlineData(new[] { 3, 5, 2, 0, 4, 1 })]
    public void ShuffledPartsShowTogetherOnceTheLastCurrentOneArrives(int[] order)
    {
        var view = View();
        view.LoadAppearance(Role, Unshaped(3), false);
        view.LoadFace(Role, "face02");
        Assert.Equal(
            ["Assets/Res/role/face/face01.tmpl", "Assets/Res/role/hair/hair01.tmpl", "Assets/Res/role/11/t01/t01_body.tmpl",
             "Assets/Res/role/11/t01/t01_weapon.tmpl", "Assets/Res/wing/w3.tmpl", "Assets/Res/role/face/face02.tmpl"],
            m_requests.Select(r => r.path));
        var current = order.Where(i => i != 0).ToArray();
        foreach (var i in order)
        {
            Complete(view, i);
            bool last = i == current[^1];
            foreach (var p in Parts(view))
                if (p != null) Assert.Equal(last, p.SelfActive);
            if (last) break;
        }
        foreach (var i in order.SkipWhile(i => i != current[^1]).Skip(1)) Complete(view, i);
        Assert.StartsWith("face02", view.currentFace!.Name);
        Assert.All(Parts(view), p => Assert.True(p!.SelfActive));
        Assert.False(view.m_LoadAll);
        Assert.Equal(2f, view.currentWing!.Transform.LocalScale.X);
    }

    // A part's bones are rebound to the view's skeleton by their sibling-index paths, not by their names, whether
    // or not the view is in the scene: the part's own bones are destroyed either way.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BonesBindBySiblingIndexPath(bool inScene)
    {
        var view = View();
        view.LoadAppearance(Role, Unshaped(0), false);
        view.Object.Activate(inScene);
        Complete(view, 2);
        var mesh = view.currentBody!.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!;
        Assert.Equal(["body-head", "body-thigh"], mesh.Bones.Select(b => b.Name));
        Assert.All(mesh.Bones, b => Assert.False(b.Object.IsDestroyed));
        Assert.Null(view.currentBody.Transform.FindPath("Bip001"));
    }

    // A path that the view's skeleton lacks leaves that bone empty; the renderer is still bound.
    [Fact]
    public void ABoneMissingOnTheViewIsLeftEmpty()
    {
        var view = View();
        var self = Part("p").Transform;
        var mesh = self.Object.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!;
        var extra = new SceneObject("extra", mesh.Bones[1]).Transform;
        mesh.Bones = [mesh.Bones[0], extra];
        view.ShareSkeletonInstanceWith(mesh, self.FindPath("Bip001")!, view.Transform.FindPath("Bip001")!);
        Assert.Equal("body-head", mesh.Bones[0].Name);
        Assert.Null(mesh.Bones[1]);
    }

    // A part that fails to load clears its flag and is logged, and the gate shows the other parts.
    [Fact]
    public void AFailedPartReleasesTheGate()
    {
        var view = View();
        view.LoadAppearance(Role, Unshaped(3), false);
        for (int i = 0; i < 4; i++) Complete(view, i);
        Complete(view, 4, fail: true);
        Assert.False(view.m_isLoadingWing);
        Assert.False(view.m_LoadAll);
        Assert.All(Parts(view).Take(4), p => Assert.True(p!.SelfActive));
        Assert.Contains(m_log.Errors, e => e.Contains("did not load"));
    }

    // A role row whose resource path is too short for its folder, and a part name shorter than its folder, are logged
    // and skipped; the other parts still show.
    [Fact]
    public void ShortResourcePathsAreLoggedAndSkipped()
    {
        ViewEntity.RoleRows = id => new character_roleData { m_charID = 11, m_resourcePath = "ab", m_defaultPart3 = "x" };
        var view = View();
        view.LoadAppearance(Role, Unshaped(0), false);
        Assert.Equal(["abt01/t01_weapon.tmpl"], m_requests.Select(r => r.path));
        Assert.Equal(3, m_log.Errors.Count(e => e.Contains("too short")));
        Complete(view, 0);
        Assert.False(view.m_LoadAll);
        Assert.True(view.currentWeapon!.SelfActive);
    }

    [Theory]
    [InlineData(12u, 5, 3, 12005)]
    [InlineData(1u, 3, 2, 103)]
    [InlineData(11u, 7, 3, 11007)]
    public void ShapingIdsAppendTheIndexDigits(uint baseId, int index, int digits, int expected) =>
        Assert.Equal(expected, ViewEntity.ShapingId(baseId, index, digits));

    // The local player uses the high-detail variants.
    [Fact]
    public void TheLocalPlayerLoadsHighDetail()
    {
        var view = View();
        view.isPlayer = true;
        ViewEntityManager.Instance = new ViewEntityManager { Player = view };
        try
        {
            view.LoadAppearance(Role, Unshaped(0), false);
            Assert.Equal("Assets/Res/role/face/face01_hd.tmpl", m_requests[0].path);
        }
        finally
        {
            ViewEntityManager.Instance = null;
        }
    }

    private void CompleteWith(ViewEntity view, int request, SceneObject template)
    {
        var (path, param) = m_requests[request];
        view.AsynLoadAppearanceFinishCallback(new AsyncLoadResult { m_oAssetObject = template, m_oParam = param, m_bIsDone = true }, path);
    }

    // A part's materials cast shadows from both sides in close-up and cull the back otherwise, hidden meshes included;
    // the template's own materials are left as they were.
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 2f)]
    public void APartsShadowSideFollowsTheCloseUpState(bool closeUp, float mode)
    {
        var view = View();
        view.LoadAppearance(Role, Unshaped(0), false);
        view.m_isCloseUpLoad = closeUp;
        var body = Part("t01_body");
        var shared = new Material(null, "body");
        var hidden = new SceneObject("cape", body.Transform).Add<SkinnedMeshRenderer>();
        hidden.Object.Activate(false);
        foreach (var r in body.FindAllInTree<SkinnedMeshRenderer>(includeInactive: true)) r.SharedMaterials = [shared];
        CompleteWith(view, 2, body);
        var meshes = view.currentBody!.FindAllInTree<SkinnedMeshRenderer>(includeInactive: true);
        Assert.Equal(2, meshes.Count);
        Assert.All(meshes, r => Assert.Equal(mode, r.SharedMaterials[0]!.GetFloat("_ShadowCullMode")));
        Assert.False(shared.HasProperty("_ShadowCullMode"));
    }

    // A part attached to a view in the scene takes bounds of the view's capsule around its own node and drops its
    // root bone; a view not in the scene leaves the meshes as bound.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APartTakesFixedBoundsOfTheViewsCapsuleWhileTheViewIsInTheScene(bool active)
    {
        var view = View();
        var mover = view.Object.Add<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        view.m_characterController = mover;
        view.LoadAppearance(Role, Unshaped(0), false);
        view.Object.Activate(active);
        var body = Part("t01_body");
        body.FindInTree<SkinnedMeshRenderer>()!.RootBone = body.Transform.FindPath("Bip001");
        CompleteWith(view, 2, body);
        var mesh = view.currentBody!.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!;
        if (active)
        {
            Assert.Null(mesh.RootBone);
            Assert.Equal(new Vector3(0.4f, 0.4f, 1.8f), mesh.LocalBounds.Extents);
            Assert.Equal(new Vector3(0, 0.9f, 0), mesh.Transform.LocalPosition);
        }
        else
        {
            Assert.Equal(new Vector3(0.5f), mesh.LocalBounds.Extents);
            Assert.Equal(Vector3.Zero, mesh.Transform.LocalPosition);
        }
    }

    // A shaped character wears the model its weapon's gear row names; no row, or a row without a model, keeps the
    // default weapon.
    [Theory]
    [InlineData(7u, "Assets/Res/role/11/t05/t05_weapon.tmpl")]
    [InlineData(8u, "Assets/Res/role/11/t01/t01_weapon.tmpl")]
    [InlineData(9u, "Assets/Res/role/11/t01/t01_weapon.tmpl")]
    [InlineData(0u, "Assets/Res/role/11/t01/t01_weapon.tmpl")]
    public void AShapedWeaponIsNamedByItsGearRow(uint weapon, string path)
    {
        ViewEntity.GearRows = id => id switch
        {
            7 => new gearBase_gearBase { m_Id = 7, m_appearance = "t05_weapon" },
            9 => new gearBase_gearBase { m_Id = 9, m_appearance = "" },
            _ => null,
        };
        var view = View();
        view.m_roleId = Role;
        view.SetAppearanceInfo(new APPEARANCE_INFO { weapon = weapon, faceData = new FACE_DATA { hairIdFaceId = 1 } });
        view.LoadWeapon(false);
        var (requested, param) = Assert.Single(m_requests);
        Assert.Equal(path, requested);
        Assert.Equal(AppearancePart.Weapon, param.appearancePart);
    }

    // Fog is kept off every material instance under a node, hidden ones included, and let back on.
    [Fact]
    public void FogIsSwitchedOffUnderANodeAndBackOn()
    {
        var view = View();
        var shared = new Material(null, "wing");
        var a = new SceneObject("a", view.Transform).Add<MeshRenderer>();
        var b = new SceneObject("b", a.Transform).Add<SkinnedMeshRenderer>();
        b.Object.Activate(false);
        a.SharedMaterials = [shared];
        b.SharedMaterials = [shared, null];
        view.DonotReceiveFog(a.Transform);
        Assert.True(a.Materials[0]!.IsKeywordEnabled("_NO_CUSTOM_FOG"));
        Assert.True(b.Materials[0]!.IsKeywordEnabled("_NO_CUSTOM_FOG"));
        Assert.False(shared.IsKeywordEnabled("_NO_CUSTOM_FOG"));
        Game.Render.ShaderUtils.ReceiveFog(a.Transform, true, false);
        Assert.False(b.Materials[0]!.IsKeywordEnabled("_NO_CUSTOM_FOG"));
        view.DonotReceiveFog(null);
    }

    private static SceneObject OutlinedPart(string name)
    {
        var part = Part(name);
        var m = new Material(null, name);
        m.SetFloat("_OutlineEffect", 1);
        part.FindInTree<SkinnedMeshRenderer>()!.SharedMaterials = [m, new Material(null, "plain")];
        return part;
    }

    // A shown view without an outline switches it off on its parts once a part is in; a view that wants it, or one
    // still gathering a full load, keeps it; a pet that hides it zeroes the value on its parts' outlined materials.
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, true)]
    public void APartLeavesTheOutlineAsTheViewWantsIt(bool outline, bool fullLoad, bool petHides, bool passOn)
    {
        var view = View();
        view.LoadAppearance(Role, Unshaped(0), false);
        view.m_isAppeareShowed = true;
        view.m_LoadAll = fullLoad;
        view.m_isLoadingFace = fullLoad;
        view.OutlineEnable = outline;
        view.PetHideOutline = petHides;
        CompleteWith(view, 2, OutlinedPart("t01_body"));
        var materials = view.currentBody!.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!.SharedMaterials;
        Assert.Equal(passOn, materials[0]!.GetPassEnabled(Game.Render.ShaderUtils.OutlinePassName));
        Assert.Equal(passOn && !petHides ? 1 : 0, materials[0]!.GetFloat("_OutlineEffect"));
        if (petHides) Assert.False(materials[1]!.HasProperty("_OutlineEffect"));
    }

    // The player's parts cast real shadows and its blob shadow goes; another view keeps its blob unless forced.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void ThePlayersPartsCastRealShadows(bool player, bool forced, bool blobStays)
    {
        var view = View();
        view.isPlayer = player;
        view.m_forceOpenRealShadow = forced;
        var blob = new SceneObject("FakeShadow", view.Transform);
        var own = new SceneObject("cloak", view.Transform).Add<SkinnedMeshRenderer>();
        own.ShadowCasting = false;
        view.LoadAppearance(Role, Unshaped(0), false);
        Complete(view, 2);
        Assert.Equal(blobStays, blob.SelfActive);
        Assert.Equal(!blobStays, own.ShadowCasting);
    }
}
