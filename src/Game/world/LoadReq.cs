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

    private static int s_inFlight;
    private bool m_started;

    /// <summary>Loads started and not yet completed.</summary>
    public static int InFlight => s_inFlight;

    internal static void ResetInFlight() => s_inFlight = 0;

    /// <summary>Starts the load; its completion hands over to the level and then runs the queue again.</summary>
    public void Load()
    {
        m_started = true;
        s_inFlight++;
        StartLoad(assetName, OnLoaded);
    }

    private void OnLoaded(AsyncLoadResult result, string name)
    {
        if (m_started)
        {
            m_started = false;
            s_inFlight--;
        }
        // The queue runs on even when the level's handler fails, or its head would wait for ever.
        try { callback?.Invoke(result, assetName); }
        finally { BigworldBlock.CheckLoadQueue(); }
    }
}
