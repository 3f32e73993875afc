using Engine;
using Game.Config;
using Game.Net;

namespace Game.World;

/// <summary>
/// The open world's scene-item placements, decoded once at launch off the main thread and handed out per block,
/// keeping only the groups whose visibility class currently shows.
/// </summary>
public sealed class SmoothLoadDataManager
{
    public const string ChunkDataPath = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/SimpleChunkDataMP.bytes";
    public const int GridSize = 64;

    private static readonly Lazy<SmoothLoadDataManager> s_instance = new(() => new SmoothLoadDataManager());

    private SimpleChunkDataMP? m_datas;
    private volatile bool m_inited;

    public static SmoothLoadDataManager Instance => s_instance.Value;

    public readonly List<CommonResItem> Empty = new();
    public List<CommonResItem>[][] ShowList { get; private set; } = [];

    public bool Inited => m_inited;

    /// <summary>Reads the chunk file and starts its decode; a file that is missing or does not decode leaves no items.</summary>
    public void InitData() => InitData((Game.Resources.ResLoad.LoadResources(ChunkDataPath, typeof(TextAsset)) as TextAsset)?.Bytes);

    /// <summary>Starts the decode of chunk file bytes already read; null: the file is missing.</summary>
    public void InitData(byte[]? bytes)
    {
        m_inited = false;
        m_datas = null;
        if (bytes == null)
        {
            // A content set without an open world has no chunk file; that is not a fault of the file.
            Dbg.WARNING_MSG("SmoothLoadDataManager::InitData: no chunk data at " + ChunkDataPath + "; the world has no scene items");
            m_datas = new SimpleChunkDataMP();
            m_inited = true;
        }
        else
        {
            // The wait for Inited must end whatever the decode does, so a failure still finishes with no items.
            Worker.Run(() => Decode(bytes));
        }
        MakeShowList();
    }

    /// <summary>Decodes chunk file bytes on the calling thread; for tools and checks that need no worker.</summary>
    internal void InitDecoded(byte[] bytes)
    {
        m_inited = false;
        m_datas = Read(bytes);
        MakeShowList();
        m_inited = true;
    }

    private void MakeShowList()
    {
        ShowList = new List<CommonResItem>[GridSize][];
        for (int x = 0; x < GridSize; x++)
        {
            ShowList[x] = new List<CommonResItem>[GridSize];
            for (int z = 0; z < GridSize; z++) ShowList[x][z] = new List<CommonResItem>();
        }
    }

    private bool Decode(byte[] bytes)
    {
        try
        {
            m_datas = Read(bytes);
        }
        finally
        {
            m_inited = true;
        }
        return true;
    }

    /// <summary>The chunk file's records, plain or LZ4; a file that does not decode is logged and gives no items.</summary>
    public static SimpleChunkDataMP Read(byte[] bytes)
    {
        try
        {
            return ConfigSerializer.Deserialize<SimpleChunkDataMP>(bytes) ?? new SimpleChunkDataMP();
        }
        catch (Exception e)
        {
            // Whatever the decoder throws, the file is at fault, and the start-up waits for this worker to finish.
            Dbg.ERROR_MSG("SmoothLoadDataManager::InitData: the chunk data does not decode: " + e.Message);
            return new SimpleChunkDataMP();
        }
    }

    /// <summary>The items of block (x, z) whose group shows now; the block's reused list, rebuilt by each call.</summary>
    public List<CommonResItem> GetChunkItems(int x, int z)
    {
        var groups = GetChunkAllItem(x, z);
        if (groups == null || !m_inited || x >= ShowList.Length) return Empty;
        var list = ShowList[x][z];
        list.Clear();
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (g != null && GameSceneManager.IsSceneObjectVisible((SceneVisibleType)g.SceneVisibleType))
                foreach (var item in g.Items ?? []) if (item != null) list.Add(item);
        }
        return list;
    }

    /// <summary>Every group of block (x, z), shown or not; null before the decode or for a block the file does not hold.</summary>
    public List<SimpleChunkDataVisibleGroup>? GetChunkAllItem(int x, int z)
    {
        var data = m_inited ? m_datas : null;
        if (data?.Groups == null || x < 0 || z < 0 || x >= GridSize || z >= GridSize || x >= data.Groups.Count) return null;
        var column = data.Groups[x];
        return column != null && z < column.Count ? column[z] : null;
    }
}
