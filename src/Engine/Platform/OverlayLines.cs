namespace Engine;

/// <summary>
/// Lines of text shown over the frame, each under an id, in the order first set. The headless host only keeps
/// them; the desktop host draws them top-left with its default font. The patch screen stands in with it.
/// </summary>
public sealed class OverlayLines
{
    private readonly List<(string Id, string Text)> m_lines = new();
    private readonly object m_lock = new();

    /// <summary>Sets (or adds, at the bottom) the line <paramref name="id"/>.</summary>
    public void SetLine(string id, string text)
    {
        lock (m_lock)
        {
            int i = m_lines.FindIndex(l => l.Id == id);
            if (i >= 0) m_lines[i] = (id, text ?? "");
            else m_lines.Add((id, text ?? ""));
        }
    }

    public void RemoveLine(string id)
    {
        lock (m_lock) m_lines.RemoveAll(l => l.Id == id);
    }

    public void Clear()
    {
        lock (m_lock) m_lines.Clear();
    }

    /// <summary>The text of line <paramref name="id"/>, or null.</summary>
    public string? GetLine(string id)
    {
        lock (m_lock)
        {
            foreach (var l in m_lines) if (l.Id == id) return l.Text;
            return null;
        }
    }

    /// <summary>A copy of the texts, top to bottom.</summary>
    public string[] Lines
    {
        get { lock (m_lock) return m_lines.Count == 0 ? [] : m_lines.Select(l => l.Text).ToArray(); }
    }
}
