using Game.Config;

namespace Game.World;

/// <summary>The big objects as authored, each with the blocks it touches; the run time reads the packed big-object file instead.</summary>
public sealed class BigObjectChunkData
{
    public sealed class BigObjectChunkItem
    {
        public string m_templatePath = "";
        public SceneVisibleType m_visibleType;
        public List<int> m_chunkIds = new();
    }

    public List<BigObjectChunkItem> m_bigObjectItems = new();
}
