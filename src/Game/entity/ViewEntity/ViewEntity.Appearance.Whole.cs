using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Entity;

// Views not built from parts load one whole model and merge it into their own object: nodes the view already
// has take the model's placement, the rest move in, and the view's controller, animator and levels of detail
// take the model's settings.
public partial class ViewEntity
{
    private const float LodStep = 0.001f;

    /// <summary>The copy of the last merged whole model, kept inactive under the view with what stayed in it.</summary>
    public SceneObject? m_wholeModelCopy;

    /// <summary>Loads a whole model and merges it into the view; <paramref name="finished"/> runs after the merge.</summary>
    public virtual void LoadWholeAppearance(string path, Action? finished)
    {
        if (string.IsNullOrEmpty(path)) return;
        AppearanceLoader(this, path, typeof(SceneObject), new AppearanceParam { appearancePart = AppearancePart.Whole, action = finished });
    }

    private void MergeWholeModel(SceneObject template)
    {
        var t = Transform;
        var scale = t.LocalScale;
        t.LocalScale = Vector3.Max(scale, Vector3.One);
        var copy = MyUtils.Instantiate(template, t);
        t.LocalScale = scale;
        var ct = copy.Transform;
        ct.LocalPosition = Vector3.Zero;
        ct.LocalRotation = Quaternion.Identity;
        ct.LocalScale = Vector3.One;
        copy.Activate(false);

        for (int i = ct.ChildCount - 1; i >= 0; i--)
        {
            var child = ct.GetChild(i);
            if (DirectChild(child.Object.Name) is { } own && !ReferenceEquals(own, ct))
            {
                own.LocalPosition = child.LocalPosition;
                own.LocalRotation = child.LocalRotation;
                own.LocalScale = child.LocalScale;
            }
            else child.SetParent(t, keepWorld: true);
        }

        var ownMover = Object.Get<CharacterMover>();
        if (ownMover != null)
        {
            if (copy.Get<CharacterMover>() is { } m)
            {
                ownMover.SlopeLimit = m.SlopeLimit;
                ownMover.SkinWidth = m.SkinWidth;
                ownMover.MinMoveDistance = m.MinMoveDistance;
                ownMover.Center = m.Center;
                ownMover.Radius = m.Radius;
                ownMover.Height = m.Height;
                ownMover.StepOffset = m.StepOffset;
            }
            else ownMover.Enabled = false;
        }

        if (Object.Get<Animator>() is { } ownAni && copy.Get<Animator>() is { } modelAni)
        {
            ownAni.CopyFrom(modelAni);
            ownAni.Enabled = true;
            Speed = m_speed;
        }

        if (Object.Get<LodGroup>() is { } ownLod && copy.Get<LodGroup>() is { } modelLod)
        {
            var levels = modelLod.GetLods();
            for (int i = levels.Length - 2; i >= 0; i--)
                if (levels[i].ScreenRelativeTransitionHeight <= levels[i + 1].ScreenRelativeTransitionHeight)
                    levels[i].ScreenRelativeTransitionHeight = levels[i + 1].ScreenRelativeTransitionHeight + LodStep;
            ownLod.Enabled = true;
            ownLod.SetLods(levels);
            m_lodInfos?.Clear();
        }

        copy.Activate(false);
        if (IsAlive(m_wholeModelCopy)) Destroy(m_wholeModelCopy!);
        m_wholeModelCopy = copy;
        m_trans = null;
        m_nodeDic.Clear();
        InitTransAndAttachPoints();
    }
}
