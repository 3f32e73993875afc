/*
 * Supplies the world in which the instancing tests run. The constructor points the static asset
 * source and quality levels at test versions, creates the manager and registers a mesh, a material
 * and a lightmap by path; Dispose puts the statics back. Item and Type build sample data, and Load
 * writes it through the real writer and steps the host until the chunk is loaded. AddLoader only
 * creates the component, for tests that step frames themselves or expect no load.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.World;

namespace Game.Tests.World.Instancing;

/// <summary>Assets by path, handed out at once or at the next frame's update.</summary>
internal sealed class FakeInstancingAssets : IInstancingAssetSource
{
    public readonly Dictionary<string, EngineObject> Assets = new(StringComparer.Ordinal);
    /// <summary>
    /// A list and not a set, so a second unload of the same path would show up in an exact
    /// comparison.
    /// </summary>
    public readonly List<string> Unloaded = new();
    public int Loads;

    public void Load(string path, Type type, Action<EngineObject?> done)
    {
        // Counted before the lookup, so requests for missing assets are included.
        Loads++;
        // The callback runs before Load returns. A path that is missing or holds another type
        // gives null.
        done(Assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null);
    }

    public void Unload(string path) => Unloaded.Add(path);
}

/// <summary>A headless world with the instancing manager, assets by path and a loader per test.</summary>
internal sealed class InstancingFixture : IDisposable
{
    public const string DataPath = "Assets/Res/art/scenes/veg/test_instancing.bytes";
    public const string MeshPath = "Assets/Res/art/scenes/veg/tree.glb";
    public const string MaterialPath = "Assets/Res/art/scenes/veg/tree.mat";
    public const string LightmapPath = "Assets/Res/art/scenes/veg/lightmap.png";

    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the mesh and the
    /// texture below are created.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly FakeInstancingAssets Assets = new();
    public readonly GPUInstancingMgr Manager;
    public readonly Mesh Mesh = new("tree");
    public readonly Material Material;
    public readonly Texture2D Lightmap = new(4, 4);

    public InstancingFixture(string shader = "Rovask/Scene/Lit")
    {
        // Both statics are set before any loader can exist, so no test reaches the real resource
        // system or another test's levels.
        SceneObjLoader.Assets = Assets;
        GPUInstancingLevels.Current = () => new GPUInstancingLevels();
        Manager = new SceneObject("instancing").Add<GPUInstancingMgr>();
        Material = new Material(Shader.Find(shader), "tree");
        Assets.Assets[MeshPath] = Mesh;
        Assets.Assets[MaterialPath] = Material;
        Assets.Assets[LightmapPath] = Lightmap;
    }

    /// <summary>
    /// The item lies on the x axis with radius 0, so its distance from the origin is exactly x; x
    /// is also kept in the lightmap vector.
    /// </summary>
    public static GPUInstancingItem Item(float x, byte minDis = 0, byte maxDis = 12, byte visibleType = 0) => new()
    {
        m_matrix = Matrix4x4.CreateTranslation(x, 0, 0),
        m_ceneter = new Vector3(x, 0, 0),
        m_radius = 0,
        m_lightmapST = new Vector4(1, 1, x, 0),
        m_minDis = minDis,
        m_maxDis = maxDis,
        m_visibleType = visibleType,
    };

    /// <summary>
    /// Each item is an object of its own, though all share one position, so a test can change one
    /// without touching the rest. Only a baked type gets a lightmap path.
    /// </summary>
    public static GPUInstancingType Type(int items, float x = 10, byte kind = 1, byte lod = 0, byte maxDis = 12, bool baked = false) => new()
    {
        m_meshPath = MeshPath,
        m_materialPath = MaterialPath,
        m_type = kind,
        m_lod = lod,
        m_baked = baked,
        m_lightmapPath = baked ? LightmapPath : null,
        m_items = Enumerable.Range(0, items).Select(_ => Item(x, 0, maxDis)).ToList(),
    };

    /// <summary>A loader of the data, started and stepped until its routine ends.</summary>
    public SceneObjLoader Load(GPUInstancingDataMP data, int maxFrames = 60)
    {
        Assets.Assets[DataPath] = new TextAsset("test_instancing", GPUInstancingDataReader.Write(data));
        var loader = AddLoader(DataPath);
        // A load that doesn't finish within maxFrames fails here, before the test's own checks.
        Assert.True(Host.StepUntil(() => loader.IsLoaded, maxFrames));
        return loader;
    }

    public SceneObjLoader AddLoader(string path)
    {
        // The path is set after the component is added, which works because loading starts only
        // once the host steps.
        var loader = new SceneObject("baimo02").Add<SceneObjLoader>();
        loader.m_configPath = path;
        loader.m_chunkId = [31, 30];
        return loader;
    }

    public void Dispose()
    {
        // The loaders read these statics, so they are reset here or the next test would inherit
        // this one's scene state, assets and levels.
        GameSceneManager.IsOnAirLand = -1;
        SceneObjLoader.Assets = new ResLoadInstancingAssets();
        GPUInstancingLevels.Current = () => new GPUInstancingLevels();
        // The manager's instance is process-wide; a later test must not find this host's.
        EngineObject.DestroyNow(Manager.Object);
        Host.Dispose();
    }
}
