/*
 * Checks where ShareSkeletonInstanceWith leaves a mesh's root bone when the mesh moves from its
 * part's skeleton to the view's. The test builds both skeletons in the same shape, shares them,
 * destroys the part's own and steps the host, so a reference still pointing into the old skeleton
 * would be dead by the time of the assertions.
 */
using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

/// <summary>A part mesh's root bone follows its bones onto the view's skeleton instead of dying with the part's own.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PartRootBoneTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The prefix marks which skeleton a bone belongs to. Under the pelvis the spine is child 0 and
    /// the thigh child 1, which the GetChild calls in the test rely on.
    /// </summary>
    private static Transform Skeleton(Transform parent, string prefix)
    {
        var root = new SceneObject("Bip001", parent).Transform;
        var pelvis = new SceneObject(prefix + "pelvis", root).Transform;
        new SceneObject(prefix + "spine", pelvis);
        new SceneObject(prefix + "thigh", pelvis);
        return root;
    }

    // The root bone at the own root, at a bone inside, at a node the view lacks, or outside the own skeleton.
    [Theory]
    [InlineData("root", "Bip001")]
    [InlineData("pelvis", "body-pelvis")]
    [InlineData("thigh", "body-thigh")]
    [InlineData("missing", "Bip001")]
    [InlineData("outside", "outside")]
    [InlineData("none", null)]
    public void TheRootBoneLandsOnTheViewsSkeleton(string at, string? expected)
    {
        var view = new SceneObject("view").Add<ViewAvatar>();
        var target = Skeleton(view.Transform, "body-");
        var part = new SceneObject("part");
        var own = Skeleton(part.Transform, "p-");
        // This node exists only in the part's skeleton, so its case falls back to the view's root.
        // The next one hangs beside that skeleton, survives its destruction and is kept as it is.
        var extra = new SceneObject("p-extra", own.GetChild(0).GetChild(1)).Transform;
        var outside = new SceneObject("outside", part.Transform).Transform;
        var mesh = new SceneObject("mesh", part.Transform).Add<SkinnedMeshRenderer>();
        mesh.Bones = [own.GetChild(0).GetChild(0)];
        mesh.RootBone = at switch
        {
            "root" => own,
            "pelvis" => own.GetChild(0),
            "thigh" => own.GetChild(0).GetChild(1),
            "missing" => extra,
            "outside" => outside,
            _ => null,
        };

        view.ShareSkeletonInstanceWith(mesh, own, target);
        EngineObject.Destroy(own.Object);
        m_host.Step();

        Assert.Equal(expected, mesh.RootBone?.Name);
        // Both roots are named Bip001, so the name alone cannot tell them apart. Being alive after
        // the part's skeleton is destroyed shows that the bone is the view's.
        if (mesh.RootBone != null) Assert.True(EngineObject.IsAlive(mesh.RootBone.Object));
        Assert.Equal("body-spine", mesh.Bones[0].Name);
    }
}
