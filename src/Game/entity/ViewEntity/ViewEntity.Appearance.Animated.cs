using System.Numerics;
using Engine;

namespace Game.Entity;

// Parts that bring their own animator (cloth, tails) keep their own bones: the bones move into a group under
// the wing bone, which plays the part's controller beside the body's animator, and the part's meshes bind to it.
public partial class ViewEntity
{
    private List<Renderer>? m_animatedScratchList;
    private List<Renderer> AnimatedScratch => m_animatedScratchList ??= new();

    private void AttachAnimatedPart(SceneObject g, AppearancePart kind)
    {
        if (!IsAlive(m_wingBone)) return;
        var partAnimator = g.Get<Animator>();
        string name = kind.ToString();
        Transform? group = null;
        foreach (var c in m_wingBone!.Children)
            if (c.Object.Name == name) { group = c; break; }
        bool built = false;
        if (group == null)
        {
            group = BuildBoneGroup(g, name);
            built = true;
            var ani = group.Object.Get<Animator>() ?? group.Object.Add<Animator>();
            if (partAnimator != null) ani.CopyFrom(partAnimator, rootMotion: true);
            ani.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            (m_aniAppendList ??= new()).Add(ani);
            InitNodeDic(group, m_nodeDic);
        }
        SkinnedScratch.Clear();
        g.FindAllInTree(SkinnedScratch, includeInactive: true);
        // Bones moved into a new group already are its nodes; a group found from an earlier part takes this
        // part's meshes by their bones' places under the part.
        foreach (var r in SkinnedScratch) ShareSkeletonInstanceWith(r, built ? group : g.Transform, group);
        SkinnedScratch.Clear();
        if (partAnimator != null) partAnimator.Enabled = false;
    }

    private Transform BuildBoneGroup(SceneObject g, string name)
    {
        var gt = g.Transform;
        var group = new SceneObject(name).Transform;
        group.SetParent(gt.Parent, keepWorld: false);
        group.LocalPosition = gt.LocalPosition;
        group.LocalRotation = gt.LocalRotation;
        group.LocalScale = gt.LocalScale;
        for (int i = gt.ChildCount - 1; i >= 0; i--)
        {
            var child = gt.GetChild(i);
            AnimatedScratch.Clear();
            child.Object.FindAllInTree(AnimatedScratch, includeInactive: true);
            bool carriesRenderer = AnimatedScratch.Count > 0;
            AnimatedScratch.Clear();
            if (!carriesRenderer) child.SetParent(group, keepWorld: true);
        }
        group.SetParent(m_wingBone!.Parent, keepWorld: true);
        group.LocalPosition = Vector3.Zero;
        group.LocalRotation = Quaternion.Identity;
        group.LocalScale = Vector3.One;
        group.SetParent(m_wingBone, keepWorld: true);
        return group;
    }
}
