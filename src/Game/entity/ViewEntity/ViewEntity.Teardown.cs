using Engine;
using Game.Core;
using Game.Util;

namespace Game.Entity;

// What a view undoes when its object goes: its own material copies, its selection rings, and the player commands
// that the base view leaves empty for the scripts to call on any view.
public partial class ViewEntity
{
    /// <summary>The object a catch holds until the next catch or the end of the capture.</summary>
    public SceneObject? m_catchedTarget;

    /// <summary>The model's skinned renderers, gathered when the manager makes them draw while off screen.</summary>
    public readonly List<SkinnedMeshRenderer> m_skinnedMeshRenderers = new();

    /// <summary>The attach nodes by their key.</summary>
    public Dictionary<string, Transform> NodeDic => m_nodeDic;

    /// <summary>Destroys the material copies made for the renderers under <paramref name="go"/>, inactive ones too.</summary>
    public void DestroyInstanceMaterial(SceneObject? go)
    {
        if (go == null || !IsAlive(go)) return;
        var renderers = CommonGcData.s_RendererList;
        renderers.Clear();
        go.FindAllInTree(renderers, includeInactive: true);
        MyUtils.DestroyInstanceMaterial(renderers);
        renderers.Clear();
        if (go.Get<Animator>() is { } animator) m_aniAppendList?.Remove(animator);
    }

    /// <summary>The view is no longer the player's target: its rings come off it and are put away.</summary>
    public void OnClearSelectedState()
    {
        m_beSelected = false;
        foreach (var ring in (ReadOnlySpan<SceneObject?>)[m_selectedFriendEffect, m_selectedEnemyEffect])
        {
            if (ring == null || !IsAlive(ring)) continue;
            ring.Transform.SetParent(null);
            ring.Activate(false);
        }
    }

    /// <summary>The relive dialog's buttons: relive where the player fell, or at the nearby point.</summary>
    public void ClickReliveConfirmBtn() => ViewEntityManager.Instance?.Player?.DoRelive(ReliveType.LocalRelive);

    public void ClickReliveCancleBtn() => ViewEntityManager.Instance?.Player?.DoRelive(ReliveType.NearbyRelive);

    public virtual void UseNormalSkill(uint skillId) { }

    public virtual void TestDebugCollection() { }

    public virtual void ChangeToStoryState(int storyID) { }
}
