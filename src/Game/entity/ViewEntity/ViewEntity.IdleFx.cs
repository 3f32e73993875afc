using Engine;
using Game.Config;
using Game.Render;
using Game.Resources;
using Game.Util;

namespace Game.Entity;

// The idle effect of an NPC: loaded on first wish to show it, hung under the root point, then shown and hidden
// with the idle animation.
public partial class ViewEntity
{
    /// <summary>The NPC's idle effect, once it has arrived, and whether it is wanted visible.</summary>
    public SceneObject? m_idle01Fx;
    public bool m_idle01FxShowFlag;

    /// <summary>Shows or hides an NPC's idle effect, loading it the first time it is to be shown; other views ignore it.</summary>
    public virtual void ShowIdle01Fx(bool show)
    {
        if (this is not ViewNPC npc) return;
        m_idle01FxShowFlag = show;
        if (IsAlive(m_idle01Fx))
        {
            if (m_idle01Fx!.SelfActive != show) m_idle01Fx.Activate(show);
            return;
        }
        if (!show) return;
        var row = ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)npc.templetID).record;
        if (row == null || row.m_idle01Fx == 0) return;
        if (EffectManager.Records((uint)row.m_idle01Fx)?.m_fileName is not { Length: > 0 } path) return;
        ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, OnIdle01FxLoaded);
    }

    private void OnIdle01FxLoaded(AsyncLoadResult result, string assetName)
    {
        // Only the first arrival is kept: a second wish before it came asks again, and its answer is dropped.
        if (!IsAlive(this) || string.IsNullOrEmpty(assetName) || result?.m_oAssetObject is not SceneObject template || IsAlive(m_idle01Fx)) return;
        var parent = IsAlive(m_rootPoint) ? m_rootPoint! : Transform;
        var fx = MyUtils.Instantiate(template, parent);
        fx.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        fx.Transform.LocalScale = System.Numerics.Vector3.One;
        fx.Activate(m_idle01FxShowFlag);
        m_idle01Fx = fx;
    }
}
