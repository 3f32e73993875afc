/*
 * Tests swapping a monster's materials for their soul versions. The loader is replaced by a stub
 * that records each requested path and knows one material only; Dispose puts the real loader back.
 * The tree holds a LOD child with an inactive inner renderer, plus a weapon outside it that must
 * stay untouched.
 */
using Engine;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsSoulMaterialTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Func<string, Material?> m_saved = MyUtils.LoadMaterial;

    public void Dispose()
    {
        MyUtils.LoadMaterial = m_saved;
        m_host.Dispose();
    }

    [Fact]
    public void SoulMaterialsReplaceOnlyUnderLodChildren()
    {
        var soul = new Material(Shaders.ByName("Soul"), "body_soul");
        var asked = new List<string>();
        MyUtils.LoadMaterial = p => { asked.Add(p); return p.EndsWith("body_soul.mat") ? soul : null; };
        var root = new SceneObject("m01").Transform;
        var lod = new SceneObject("m01_lod0", root);
        var off = new SceneObject("inner", lod.Transform);
        // Inactive objects have to be searched as well, so the renderer sits on one.
        off.Activate(false);
        var r = off.Add<SkinnedMeshRenderer>();
        var keep = new Material(Shaders.ByName("x"), "eye");
        r.SharedMaterials = new Material?[] { new(Shaders.ByName("x"), "body_low (Instance)"), keep, null };
        var other = new SceneObject("weapon", root).Add<MeshRenderer>();
        other.SharedMaterials = new Material?[] { new(Shaders.ByName("x"), "body") };
        MyUtils.ChangeMonsterMatToSoul(root, "m01", 3100);
        Assert.Same(soul, r.SharedMaterials[0]);
        // No soul version of "eye" can be loaded, so the slot keeps its material.
        Assert.Same(keep, r.SharedMaterials[1]);
        Assert.Equal(3100, soul.RenderQueue);
        Assert.Equal("body", other.SharedMaterials[0]!.Name);
        // The two requests are for "body" and "eye"; the empty slot and the weapon cause none.
        Assert.Equal(2, asked.Count);
    }
}
