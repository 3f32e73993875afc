using Engine;
using Game.Resources;

namespace Game.World;

/// <summary>
/// How the open world's streamed pieces (big objects, light maps, their data files) reach the resource facade;
/// tests put their own loads in these places.
/// </summary>
public static class WorldAssets
{
    public static Func<string, Type, EngineObject?> LoadSync { get; set; } = DefaultLoadSync;

    public static Func<string, Type, AsyncLoadCallback?, AsyncLoadResult> LoadAsync { get; set; } = DefaultLoadAsync;

    public static Action<string, bool> Unload { get; set; } = DefaultUnload;

    public static EngineObject? DefaultLoadSync(string path, Type type) => ResLoad.LoadResources(path, type);

    public static AsyncLoadResult DefaultLoadAsync(string path, Type type, AsyncLoadCallback? done) => ResLoad.AsyncLoadAsset(path, type, null, done);

    public static void DefaultUnload(string path, bool force) => ResLoad.Unload(path, force);

    public static void ResetForTests()
    {
        LoadSync = DefaultLoadSync;
        LoadAsync = DefaultLoadAsync;
        Unload = DefaultUnload;
    }
}
