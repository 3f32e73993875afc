using Engine;
using Game.Resources;

namespace Game.World;

/// <summary>How instanced scene objects get their data file, meshes, materials and textures by project path.</summary>
public interface IInstancingAssetSource
{
    /// <summary>Starts a load; <paramref name="done"/> gets the asset, or null when there is none of that type.</summary>
    void Load(string path, Type type, Action<EngineObject?> done);

    void Unload(string path);
}

/// <summary>Loads through the asset facade.</summary>
public sealed class ResLoadInstancingAssets : IInstancingAssetSource
{
    public void Load(string path, Type type, Action<EngineObject?> done) =>
        ResLoad.AsyncLoadAsset(path, type, null, (result, _) => done(result.m_oAssetObject as EngineObject));

    public void Unload(string path) => ResLoad.Unload(path, false);
}
