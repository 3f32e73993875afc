namespace Game.Render;

/// <summary>The budgets of effects by kind and detail level, for the content checks; nothing reads it while playing.</summary>
public sealed class EffectCheckLevel
{
    /// <summary>The budget of one detail level.</summary>
    public sealed class LodLevel
    {
        public int m_drawCall;
        public int m_triangles;
        public int m_particleCount;
    }

    /// <summary>A kind of effect, found by its tag, with one budget per detail level.</summary>
    public sealed class CheckType
    {
        public string m_name = "";
        public string m_searchTag = "";
        public List<LodLevel> m_lods = new();
    }

    public List<CheckType> types = new();
}
