using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Short texts shown over the frame at screen points (pixels from the bottom-left corner), each under an id.
/// The headless host only keeps them; the desktop host draws them centred on their points.
/// </summary>
public sealed class OverlayLabels
{
    private static readonly ConditionalWeakTable<EngineContext, OverlayLabels> s_byContext = new();
    private readonly Dictionary<string, (Vector2 Point, string Text)> m_labels = new();
    private readonly object m_lock = new();

    public static OverlayLabels Of(EngineContext context) => s_byContext.GetValue(context, _ => new OverlayLabels());

    public static OverlayLabels Current => Of(EngineContext.Current);

    public void Set(string id, Vector2 point, string text)
    {
        lock (m_lock) m_labels[id] = (point, text ?? "");
    }

    public void Remove(string id)
    {
        lock (m_lock) m_labels.Remove(id);
    }

    public bool TryGet(string id, out Vector2 point, out string text)
    {
        lock (m_lock)
        {
            if (m_labels.TryGetValue(id, out var l)) { (point, text) = l; return true; }
            (point, text) = (default, "");
            return false;
        }
    }

    /// <summary>A copy of every label.</summary>
    public (Vector2 Point, string Text)[] All
    {
        get { lock (m_lock) return m_labels.Values.ToArray(); }
    }
}
