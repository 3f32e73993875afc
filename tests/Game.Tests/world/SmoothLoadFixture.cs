using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Tests.Resources;
using Game.Util;
using Game.World;
using MessagePack;

namespace Game.Tests.World;

/// <summary>
/// Bundles of item templates written by the bundle tool, a decoded chunk file for block (30, 30), a player view and
/// the block object that streamed managers sit under. Resets the shared smooth-load and resource state.
/// </summary>
internal sealed class SmoothLoadFixture : IDisposable
{
    public const string Region = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/4_4/ABObject/";
    public const int BlockX = 30, BlockY = 30;

    public BundleFixture Bundles { get; } = new();
    public HeadlessHost Host => Bundles.Host;
    public ViewAvatar Player { get; }
    public GameSceneManager Scenes { get; }

    public SmoothLoadFixture()
    {
        CommonSmoothLoadManager.m_forceShow = false;
        Scenes = new SceneObject("scenes").Add<GameSceneManager>();
        Player = new SceneObject("player").Add<ViewAvatar>();
        ViewEntityManager.Instance = new ViewEntityManager { Player = Player };
    }

    /// <summary>A template with a renderer on its root and on a child "glass", and a hidden child "off".</summary>
    public static string ItemTemplate(string name) =>
        "{\"format\":\"tmpl/1\",\"root\":{\"name\":\"" + name + "\",\"components\":[{\"type\":\"MeshRenderer\"}],\"children\":["
        + "{\"name\":\"glass\",\"components\":[{\"type\":\"MeshRenderer\"}]},"
        + "{\"name\":\"off\",\"active\":false,\"components\":[{\"type\":\"MeshRenderer\"}]}]}}";

    /// <summary>Writes one bundle per template name under the block's region folder (and the fixture's standard set).</summary>
    public void WriteTemplates(params string[] names)
    {
        var bundles = Bundles.Standard();
        foreach (var n in names)
        {
            var path = Region + n + ".tmpl";
            bundles.Add(BundleFixture.Bundle(CommonUtility.GetBundleName(path), (path, BundleFixture.Text(ItemTemplate(n)))));
        }
        Bundles.Init(bundles);
    }

    public static CommonResItem Item(string path, float x, float z, float showDistance = 100, float y = 0) => new()
    {
        Path = path + ".tmpl",
        Positon = new Vector3(x, y, z),
        ShowDistance = showDistance,
        Scale = Vector3.One,
    };

    /// <summary>Decodes a chunk file whose block (30, 30) holds <paramref name="groups"/>; the decoded items, group by group.</summary>
    public CommonResItem[][] Decode(params SimpleChunkDataVisibleGroup[] groups)
    {
        var data = new SimpleChunkDataMP();
        for (int x = 0; x < BlockX; x++)
        {
            var column = new List<List<SimpleChunkDataVisibleGroup>>();
            for (int z = 0; z < BlockY; z++) column.Add(new List<SimpleChunkDataVisibleGroup>());
            data.Groups.Add(column);
        }
        data.Groups[BlockX - 1][BlockY - 1].AddRange(groups);
        var m = SmoothLoadDataManager.Instance;
        m.InitData(MessagePackSerializer.Serialize(data, ConfigSerializer.Options));
        Assert.True(Host.StepUntil(() => m.Inited, 10));
        return (m.GetChunkAllItem(BlockX - 1, BlockY - 1) ?? []).Select(g => g.Items.ToArray()).ToArray();
    }

    public static SimpleChunkDataVisibleGroup Group(SceneVisibleType type, params CommonResItem[] items)
    {
        var g = new SimpleChunkDataVisibleGroup { SceneVisibleType = (int)type };
        g.Items.AddRange(items);
        return g;
    }

    /// <summary>A block object of (30, 30) with a level object holding the manager, as the streamed templates have it.</summary>
    public SmoothLoadManager ManagerUnderBlock(int x = BlockX, int y = BlockY)
    {
        var block = new SceneObject($"_bigworld_{x}_{y}").Add<BigworldBlock>();
        block.m_X = x;
        block.m_Y = y;
        var level = new SceneObject("lod0", block.Transform);
        return new SceneObject("items", level.Transform).Add<SmoothLoadManager>();
    }

    public void PlaceAt(float x, float z, float y = 0) => Player.Transform.Position = new Vector3(x, y, z);

    public void Dispose()
    {
        GameSceneManager.IsOnAirLand = -1;
        foreach (var m in CommonSmoothLoadManager.SmoothLoaders.ToArray())
            if (EngineObject.IsAlive(m)) EngineObject.DestroyNow(m.Object);
        CommonSmoothLoadManager.m_forceShow = false;
        ViewEntityManager.Instance = null;
        // The scene manager is a process-wide singleton; its air-land flag would change what later tests see.
        if (EngineObject.IsAlive(GameSceneManager.Instance)) EngineObject.DestroyNow(GameSceneManager.Instance!.Object);
        SmoothLoadDataManager.Instance.InitData(null);
        Bundles.Dispose();
    }
}
