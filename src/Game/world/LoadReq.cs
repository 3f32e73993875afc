using Game.Resources;

namespace Game.World;

/// <summary>One waiting template load of a block's level.</summary>
public sealed class LoadReq
{
    public string assetName = "";
    public int xIndex;
    public int zIndex;
    public int existRange;
    public int priority;
    public AsyncLoadCallback? callback;
    public LoadState loadSt = new();

    /// <summary>How a request's template load starts; the resource facade's asynchronous load unless a test gives its own.</summary>
    public static Action<string, AsyncLoadCallback> StartLoad { get; set; } = DefaultStartLoad;

    public static void DefaultStartLoad(string assetName, AsyncLoadCallback done) => ResLoad.AsyncLoadAsset(assetName, typeof(Engine.SceneObject), null, done);

    /// <summary>Starts the load; its completion hands over to the level and then runs the queue again.</summary>
    public void Load() => StartLoad(assetName, OnLoaded);

    private void OnLoaded(AsyncLoadResult result, string name)
    {
        callback?.Invoke(result, assetName);
        BigworldBlock.CheckLoadQueue();
    }
}
