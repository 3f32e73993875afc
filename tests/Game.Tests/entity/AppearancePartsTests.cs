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

    // A part's bones are rebound to the view's skeleton by their sibling-index paths, not by their names.
    [Fact]
    public void BonesBindBySiblingIndexPath()
    {
        var view = View();
        view.LoadAppearance(Role, Unshaped(0), false);
        Complete(view, 2);
        var mesh = view.currentBody!.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!;
        Assert.Equal(["body-head", "body-thigh"], mesh.Bones.Select(b => b.Name));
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
}
