using Engine;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// Settings every newly attached part takes from its view: the shadow side by close-up state, fixed mesh bounds
// sized by the view's capsule, and fog.
public partial class ViewEntity
{
    private const string ShadowCullModeProperty = ShaderUtils.ShadowCullModeID;
    private const float ShadowCullOff = 0, ShadowCullBack = 2;
    private const string OutlineEffectProperty = ShaderUtils.OutlineEffectID;
    private List<Renderer>? m_partRendererList;
    private List<Renderer> PartRenderers => m_partRendererList ??= new();

    public bool m_outlineEnable, m_petHideOutline;

    /// <summary>Real shadows for this view's parts even when it is not the player's.</summary>
    public bool m_forceOpenRealShadow;

    public bool OutlineEnable { get => m_outlineEnable; set => m_outlineEnable = value; }
    public bool PetHideOutline { get => m_petHideOutline; set => m_petHideOutline = value; }

    /// <summary>The outline value off on every material of the part that has one, hidden meshes included.</summary>
    public void SetOutlineOff(SceneObject? go)
    {
        if (!IsAlive(go)) return;
        PartRenderers.Clear();
        go!.FindAllInTree(PartRenderers, includeInactive: true);
        foreach (var r in PartRenderers)
            foreach (var m in r.Materials)
                if (m != null && m.HasProperty(OutlineEffectProperty)) m.SetFloat(OutlineEffectProperty, 0);
        PartRenderers.Clear();
    }

    // What a shown part asks of the whole view once it is in: no outline while the view has none (and no full load
    // is still gathering parts), none on a pet's parts that hide it, and real shadows for the player.
    private void FinishPartLooks(SceneObject? g)
    {
        if (g == null) return;
        if (m_isAppeareShowed == true && !m_outlineEnable && !m_LoadAll) ShaderUtils.EnableOutlinePassForGo(Object, false);
        if (m_petHideOutline) SetOutlineOff(g);
    }

    private void ShowRealShadowForPlayer()
    {
        if (isPlayer || m_forceOpenRealShadow) ShadowUtils.ShowRealShadow(Object);
    }

    /// <summary>Close-up parts cast shadows from both sides; the rest cull the back faces.</summary>
    public void SetShadowCullMode(SceneObject? go)
    {
        if (!IsAlive(go)) return;
        float mode = m_isCloseUpLoad ? ShadowCullOff : ShadowCullBack;
        PartRenderers.Clear();
        go!.FindAllInTree(PartRenderers, includeInactive: true);
        foreach (var r in PartRenderers)
            foreach (var m in r.Materials)
                m?.SetFloat(ShadowCullModeProperty, mode);
        PartRenderers.Clear();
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
