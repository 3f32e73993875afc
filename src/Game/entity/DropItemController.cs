using System.Numerics;
using Engine;

namespace Game.Entity;

/// <summary>
/// One heap of a monster's loot: it flies in an arc from the monster's hit point to its place on the ground and
/// waits there to be picked up.
/// </summary>
public sealed class DropItemController : Behaviour
{
    /// <summary>Seconds of the flight, and how high the arc rises above the straight line.</summary>
    public const float FlightTime = 0.5f, ArcHeight = 1.5f;

    public int m_monsterId;
    public uint m_itemId, m_itemNum;
    public byte m_isShengong;
    public Vector3 m_fromPos, m_toPos;
    public ViewEntity? m_owner;
    private float m_elapsed;

    /// <summary>True once the heap lies at its place.</summary>
    public bool Landed => m_elapsed >= FlightTime;

    public void Init(int monsterId, uint itemId, uint itemNum, byte isShengong, Vector3 fromPos, Vector3 toPos, ViewEntity owner)
    {
        m_monsterId = monsterId;
        m_itemId = itemId;
        m_itemNum = itemNum;
        m_isShengong = isShengong;
        m_fromPos = fromPos;
        m_toPos = toPos;
        m_owner = owner;
        m_elapsed = 0;
        Transform.Position = fromPos;
    }

    protected override void OnUpdate()
    {
        if (Landed) return;
        m_elapsed = MathF.Min(FlightTime, m_elapsed + GameTime.Delta);
        float s = m_elapsed / FlightTime;
        Transform.Position = Vector3.Lerp(m_fromPos, m_toPos, s) + new Vector3(0, ArcHeight * 4 * s * (1 - s), 0);
    }
}
