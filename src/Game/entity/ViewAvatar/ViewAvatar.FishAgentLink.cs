using Engine;
using Game.Features;

namespace Game.Entity;

// The fishing agent the dispatcher fetches when the player enters a fishing area.
public partial class ViewAvatar
{
    private FishAgent? m_fishAgent;

    /// <summary>The view's fishing agent: a child "FishAgent" at the view's local origin, made on first use.</summary>
    public FishAgent FishAgent
    {
        get
        {
            if (IsAlive(m_fishAgent)) return m_fishAgent!;
            var obj = new SceneObject("FishAgent");
            obj.Transform.SetParent(Transform, false);
            return m_fishAgent = obj.Add<FishAgent>();
        }
    }
}
