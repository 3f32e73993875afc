using Engine;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// Settings every newly attached part takes from its view: the shadow side by close-up state, fixed mesh bounds
// sized by the view's capsule, and fog.
public partial class ViewEntity
{
    private const string ShadowCullModeProperty = "_ShadowCullMode";
    private const float ShadowCullOff = 0, ShadowCullBack = 2;
    private readonly List<Renderer> m_partRenderers = new();

    /// <summary>Close-up parts cast shadows from both sides; the rest cull the back faces.</summary>
    public void SetShadowCullMode(SceneObject? go)
    {
        if (!IsAlive(go)) return;
        float mode = m_isCloseUpLoad ? ShadowCullOff : ShadowCullBack;
        m_partRenderers.Clear();
        go!.FindAllInTree(m_partRenderers, includeInactive: true);
        foreach (var r in m_partRenderers)
            foreach (var m in r.Materials)
                m?.SetFloat(ShadowCullModeProperty, mode);
        m_partRenderers.Clear();
    }

    /// <summary>Fixed bounds only while the view is in the scene: a view still hidden keeps the meshes' own.</summary>
    public void RemoveRootBones(SceneObject? go)
    {
        if (Object.ActiveInTree) RemoveRootBonesAndSetBounds(go);
    }

    /// <summary>Fixed bounds for the part's skinned meshes from the view's capsule (0.5 by 1 without one).</summary>
    public void RemoveRootBonesAndSetBounds(SceneObject? go)
    {
        if (!IsAlive(go)) return;
        var mover = IsAlive(m_characterController) ? m_characterController : Object.Get<CharacterMover>();
        MyUtils.RemoveRootBonesAndSetBounds(go!, mover?.Radius ?? 0.5f, mover?.Height ?? 1f);
    }

    /// <summary>Keeps the scene fog off everything under <paramref name="trans"/>.</summary>
    public void DonotReceiveFog(Transform? trans) => ShaderUtils.ReceiveFog(trans, false, false);
}
