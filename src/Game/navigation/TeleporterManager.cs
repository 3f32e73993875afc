using System.Numerics;

namespace Game.Navigation;

// Stands in for the navigation subsystem's teleporter registry: the reset the data managers call and teleporter positions.
public sealed class TeleporterManager
{
    private static readonly Lazy<TeleporterManager> s_instance = new(() => new TeleporterManager());

    public static TeleporterManager Instance => s_instance.Value;

    public int ResetCount { get; private set; }

    public void ResetData() => ResetCount++;

    private readonly Dictionary<int, Vector3> m_positions = new();

    public void SetTelPosition(int id, Vector3 position) => m_positions[id] = position;

    /// <summary>The position of teleporter <paramref name="id"/>; (0, 0, 0) when it is unknown.</summary>
    public Vector3 GetTelPosition(int id) => m_positions.TryGetValue(id, out var p) ? p : Vector3.Zero;
}
