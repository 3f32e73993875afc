using System.Numerics;
using Engine;

namespace Game.Util;

// The helper library's object copies with the wake step, camera clones and fixed skinned-mesh bounds.
public static partial class MyUtils
{
    public static List<Component> m_temporaryComponents = new();

    /// <summary>Whether resources come from bundles (the boot configuration's `IsUseAB`); bundles need the wake step.</summary>
    public static Func<bool> IsUseAB { get; set; } = () => Game.Core.LoadingConfigManager.Instance.IsUseAB();

    public static SceneObject Instantiate(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template);
        if (IsUseAB() && !copy.SelfActive) Toggle(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Transform parent) => Instantiate(template, parent, false);

    public static SceneObject Instantiate(SceneObject template, Transform parent, bool worldPositionStays)
    {
        var copy = SceneObject.Instantiate(template, parent, worldPositionStays);
        if (IsUseAB() && !copy.ActiveInTree) ParentStep(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = SceneObject.Instantiate(template, position, rotation);
        if (IsUseAB() && !copy.SelfActive) Toggle(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform parent)
    {
        var copy = SceneObject.Instantiate(template, position, rotation, parent);
        if (IsUseAB() && !copy.ActiveInTree) ParentStep(copy);
        return copy;
    }

    private static void Toggle(SceneObject o)
    {
        o.Activate(true);
        o.Activate(false);
    }

    // Wakes the components of a copy made under an inactive parent: detached to the root with its local pose
    // as world pose, switched on and off if it is off itself, then put back with its local pose.
    private static void ParentStep(SceneObject copy)
    {
        var t = copy.Transform;
        var parent = t.Parent;
        var lp = t.LocalPosition;
        var lr = t.LocalRotation;
        var ls = t.LocalScale;
        t.SetParent(null, keepWorld: false);
        t.Position = lp;
        t.Rotation = lr;
        t.LocalScale = ls;
        // An active copy woke when it reached the active root; an inactive one is switched on and off.
        if (!copy.SelfActive) Toggle(copy);
        t.SetParent(parent, keepWorld: false);
        t.LocalPosition = lp;
        t.LocalRotation = lr;
        t.LocalScale = ls;
    }

    /// <summary>A copy of the camera's object with its children and every component but transforms and cameras destroyed.</summary>
    public static SceneObject? CloneCameraPurely(Camera camera)
    {
        if (EngineObjectIsNull(camera)) return null;
        var copy = Instantiate(camera.Object);
        for (int i = copy.Transform.ChildCount - 1; i >= 0; i--) Destroy(copy.Transform.GetChild(i).Object);
        copy.FindAllInTree(m_temporaryComponents);
        foreach (var c in m_temporaryComponents)
            if (c is not Transform && c is not Camera) Destroy(c);
        m_temporaryComponents.Clear();
        return copy;
    }

    public static void EnableUpdateWhenOffScreen(SceneObject go, bool enable, List<SkinnedMeshRenderer>? skinnedMeshRenderers)
    {
        if (EngineObjectIsNull(go)) return;
        skinnedMeshRenderers ??= new List<SkinnedMeshRenderer>();
        if (skinnedMeshRenderers.Count == 0) go.FindAllInTree(skinnedMeshRenderers, includeInactive: true);
        foreach (var r in skinnedMeshRenderers)
            if (!EngineObjectIsNull(r)) r.UpdateWhenOffscreen = enable;
        EnableAnimaotrUpdateWhenOffScreen(go, enable);
    }

    /// <summary>Fixed bounds for the skinned meshes of a character: extents (r, r, h) with the height on z, as the models expect.</summary>
    public static void RemoveRootBonesAndSetBounds(SceneObject characterObj)
    {
        if (EngineObjectIsNull(characterObj)) return;
        var mover = characterObj.Get<CharacterMover>();
        RemoveRootBonesAndSetBounds(characterObj, mover != null ? mover.Radius : 0.5f, mover != null ? mover.Height : 1f);
    }

    /// <summary>The same fixed bounds from a capsule of the given radius and height (a part sized by its character).</summary>
    public static void RemoveRootBonesAndSetBounds(SceneObject characterObj, float r, float h)
    {
        if (EngineObjectIsNull(characterObj)) return;
        var bounds = new Bounds { Center = Vector3.Zero, Extents = new Vector3(r, r, h) };
        characterObj.FindAllInTree(m_temporarySkinnedMeshRenderers, includeInactive: true);
        for (int i = m_temporarySkinnedMeshRenderers.Count - 1; i >= 0; i--)
        {
            var smr = m_temporarySkinnedMeshRenderers[i];
            smr.RootBone = null;
            smr.Transform.LocalPosition = new Vector3(0, h / 2, 0);
            smr.LocalBounds = bounds;
        }
        m_temporarySkinnedMeshRenderers.Clear();
    }

    /// <summary>Scales <paramref name="obj"/> uniformly to the width of the target's character capsule or first collider, never below 1.</summary>
    public static void AdjustObjLocalScaleWithTargetShape(Transform obj, SceneObject target)
    {
        if (EngineObjectIsNull(obj) || EngineObjectIsNull(target)) return;
        Collider? shape = target.Get<CharacterMover>();
        shape ??= target.Get<Collider>();
        ScaleToShapeWidth(obj, shape, target.Transform);
    }

    private static void ScaleToShapeWidth(Transform obj, Collider? shape, Transform target)
    {
        if (EngineObjectIsNull(shape)) return;
        Physics.Sync();
        float w = shape!.WorldBounds.Size.X;
        float sx = target.LocalScale.X;
        obj.LocalScale = new Vector3(MathF.Max(1, sx == 0 ? 1 : w / sx));
    }
}
