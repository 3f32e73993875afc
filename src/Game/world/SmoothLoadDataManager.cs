namespace Game.World;

// Stands in for the world-streaming subsystem's chunk item data: there is no chunk data in this build, so the
// decoding is over as soon as it starts.
public sealed class SmoothLoadDataManager
{
    private static readonly Lazy<SmoothLoadDataManager> s_instance = new(() => new SmoothLoadDataManager());
    private volatile bool m_inited;

    public static SmoothLoadDataManager Instance => s_instance.Value;

    public bool Inited => m_inited;

    public void InitData() => m_inited = true;
}
