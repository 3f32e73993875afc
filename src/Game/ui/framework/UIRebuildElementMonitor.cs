using Engine;

namespace Game.Ui;

/// <summary>
/// A diagnostic: every late frame it walks the kit's pending layout and graphic rebuilds and checks that each
/// element is still there (an engine object while it exists, anything else always).
/// </summary>
public sealed class UIRebuildElementMonitor : Behaviour
{
    // Stand-in: the kit does not show its rebuild lists yet, so the monitor watches these until it does.
    public static Func<(IReadOnlyList<object> Layout, IReadOnlyList<object> Graphic)> QueueSource { get; set; } = () => ([], []);

    public IReadOnlyList<object> m_LayoutRebuildQueue = [];
    public IReadOnlyList<object> m_GraphicRebuildQueue = [];

    /// <summary>How many elements the last walk found valid; read by tests only.</summary>
    internal int LastValidCount { get; private set; }

    protected override void OnAwake() => (m_LayoutRebuildQueue, m_GraphicRebuildQueue) = QueueSource();

    protected override void OnLateUpdate() => LastValidCount = CountValid(m_LayoutRebuildQueue) + CountValid(m_GraphicRebuildQueue);

    private static int CountValid(IReadOnlyList<object> queue)
    {
        int valid = 0;
        for (int i = 0; i < queue.Count; i++)
            if (queue[i] is not EngineObject o || IsAlive(o)) valid++;
        return valid;
    }
}
