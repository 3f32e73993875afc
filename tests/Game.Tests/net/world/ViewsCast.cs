using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// The entities the views need around the player: three wolves patrolling (a position every 0.2 s, moving in the
/// set {1} and resting in {0}), one of which dies ({3}) and one leader that leaves, an NPC, a pet and another player.
/// </summary>
public sealed class ViewsCast : IWorldCast
{
    public const int FirstId = 7001;
    // Seconds after the player entered: late enough that a windowed client on a slow machine has loaded its scene
    // and made every view first. They count from the entry, not from the world's start, so that the client's own
    // start and login, however slow, take none of that time, and a player entering again sees the cast again.
    public const double MoveEvery = 0.2, DieAt = 14, LeaveAt = 19;
    public const long Idle = 1, Moving = 1 << 1, Dead = 1 << 3;
    private const byte Avatar = 2, Monster = 12, Npc = 14, Pet = 16;

    private readonly List<(int eid, Vector3 centre, float radius, float phase)> m_patrols = new();
    private readonly Dictionary<int, long> m_sentState = new();
    private double m_nextMove;
    private int m_dying, m_leaving;
    private Vector3 m_origin;
    private double m_enteredAt;

    public string Name => "views";

    public IReadOnlyList<int> Spawned { get; private set; } = [];

    /// <summary>The world's time at which the player last entered, from which the death and the leave count.</summary>
    public double EnteredAt => m_enteredAt;

    public void Enter(WorldScript w)
    {
        m_origin = w.PlayerPosition;
        m_enteredAt = w.Now;
        var spawned = new List<int>();
        int eid = FirstId;
        int Add(byte type, Vector3 offset, float yaw, string name, params object?[][] fields)
        {
            var at = Ground(w, m_origin + offset);
            // The entity is made when it enters; its position and the fields its body is chosen by follow.
            w.Traffic.Name(eid, type);
            w.Send(w.Traffic.Properties(eid, name, 10));
            w.Send(w.Traffic.EnterWorld(eid, type));
            w.Send(w.Traffic.SetPosAndDir(eid, at, new Vector3(0, 0, yaw * MathF.PI / 180)));
            w.SetFields(eid, fields.Append(["name", name]));
            spawned.Add(eid);
            return eid++;
        }
        object?[] F(string field, object? value) => [field, value];
        for (int i = 0; i < 3; i++)
        {
            // Their rounds keep clear of the combat wolf's spot 10 ahead of the player and of the rune group's 8 ahead,
            // so what stands nearest there does not change with the patrol's phase.
            var centre = new Vector3(-6 + 6 * i, 0, 18);
            int wolf = Add(Monster, centre + new Vector3(3, 0, 0), 0, i == 2 ? "Dying Wolf" : "Grey Wolf", F("monsterId", 2001L), F("speed", 5.0), F("state", Idle));
            m_patrols.Add((wolf, centre, 3, i * 1.3f));
            if (i == 2) m_dying = wolf;
        }
        m_leaving = Add(Monster, new Vector3(8, 0, 6), 270, "Wolf Leader", F("monsterId", 2002L), F("state", Idle));
        Add(Npc, new Vector3(-4, 0, 4), 135, "Elder Chen", F("npcId", 3001L));
        Add(Pet, new Vector3(2, 0, -2), 0, "Sprite", F("petId", 4001L), F("state", Idle));
        Add(Avatar, new Vector3(-3, 0, -3), 45, "Wanderer", F("school", 1L), F("sex", 1L), F("state", Idle));
        Spawned = spawned;
        m_nextMove = w.Now + MoveEvery;
        w.Log($"views cast: {spawned.Count} entities around the player ({string.Join(", ", spawned)})");
    }

    public void Step(WorldScript w)
    {
        if (m_dying != 0 && w.Now - m_enteredAt >= DieAt)
        {
            w.SetProps(m_dying, ("state", Dead));
            w.Log($"views cast: {m_dying} dies");
            m_patrols.RemoveAll(p => p.eid == m_dying);
            m_dying = 0;
        }
        if (m_leaving != 0 && w.Now - m_enteredAt >= LeaveAt)
        {
            w.Leave(m_leaving);
            w.Log($"views cast: {m_leaving} leaves");
            m_leaving = 0;
        }
        if (w.Now < m_nextMove) return;
        m_nextMove += MoveEvery;
        // A lap of 12 s with a rest of 2 s after each one: moving in {1}, resting in {0}.
        foreach (var (eid, centre, radius, phase) in m_patrols)
        {
            double t = w.Now + phase;
            double lap = t % 14;
            bool resting = lap >= 12;
            float a = (float)(Math.Min(lap, 12) / 12 * Math.Tau);
            var at = Ground(w, m_origin + centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
            float yaw = -a * 180 / MathF.PI;
            if (!resting) w.Move(eid, at, yaw);
            long state = resting ? Idle : Moving;
            if (m_sentState.TryGetValue(eid, out var sent) && sent == state) continue;
            m_sentState[eid] = state;
            w.SetProps(eid, ("state", state));
        }
    }

    private static Vector3 Ground(WorldScript w, Vector3 p) => new(p.X, w.GroundAt(p.X, p.Z, p.Y), p.Z);
}
