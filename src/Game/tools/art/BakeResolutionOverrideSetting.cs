namespace Game.Tools;

/// <summary>One block's light-map resolution override.</summary>
[Serializable]
public struct BakeOverrideParam
{
    public (int x, int z) m_id;
    public int m_resolution;
}

/// <summary>Light-map resolution overrides of single blocks.</summary>
public sealed class BakeResolutionOverrideSetting
{
    public BakeOverrideParam[] m_overrides = [];

    /// <summary>The first override of the block raised to a power of two (at least 2); −1 when the block has none.</summary>
    public int GetBakeResolution(int x, int z)
    {
        foreach (var o in m_overrides)
        {
            if (o.m_id != (x, z)) continue;
            float r = MathF.Pow(2f, MathF.Ceiling(MathF.Log(o.m_resolution) / 0.6931472f));
            int ri = float.IsNaN(r) ? 0 : (int)r;
            return ri <= 2 ? 2 : ri;
        }
        return -1;
    }
}
