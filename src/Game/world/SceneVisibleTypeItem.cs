using Game.Config;

namespace Game.World;

/// <summary>One block's terrain visibility class: the block's 1-based indices (x, y) and its class.</summary>
public sealed class SceneVisibleTypeItem
{
    public int[] m_id128 = new int[2];
    public SceneVisibleType m_visibleType;
}
