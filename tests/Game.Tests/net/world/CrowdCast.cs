using System.Numerics;

namespace Game.Tests.Net.World;

/// <summary>
/// A crowd of wolves round the player for soaking the client: <see cref="Count"/> wolves each walking its own small
/// circle, every one sent a position <see cref="UpdatesPerSecond"/> times a second, and every
/// <see cref="TurnoverEvery"/> seconds a share of them (<see cref="TurnoverShare"/>) leaves the world while as many new
/// wolves enter, so the crowd keeps its size while views keep being made and released. It takes its sizes in its
/// constructor, so it is never one of the casts found by type: only a run that asks for it has it.
/// </summary>
public sealed class CrowdCast(int count, double updatesPerSecond = 5, double turnoverEvery = 30, double turnoverShare = 0.05) : IWorldCast
{
    public const int FirstId = 200_001;
    private const byte Monster = 12;
    private const long Moving = 1 << 1;
    private const float Spread = 70, Lap = 10;

    private readonly List<(int eid, Vector3 centre, float radius, float phase)> m_wolves = new();
    private readonly Dictionary<(int, int), float> m_ground = new();
    private Vector3 m_origin;
    private double m_nextMove, m_nextTurnover;
    private int m_nextId = FirstId, m_placed;

    public string Name => "crowd";
    public int Count => count;
    public double UpdatesPerSecond => updatesPerSecond;
    public double TurnoverEvery => turnoverEvery;
    public double TurnoverShare => turnoverShare;

    /// <summary>The wolves in the world now.</summary>
    public IReadOnlyList<int> Wolves => m_wolves.Select(w => w.eid).ToList();

    /// <summary>How many wolves entered since the cast began (the first crowd and every newcomer).</summary>
    public int Entered { get; private set; }

    public void Enter(WorldScript w)
    {
        // A player entering again (a relogin) meets a fresh crowd: the server sends its surroundings anew.
        m_wolves.Clear();
        m_origin = w.PlayerPosition;
        m_placed = 0;
        for (int i = 0; i < count; i++) Spawn(w);
        m_nextMove = w.Now + 1 / updatesPerSecond;
        m_nextTurnover = w.Now + turnoverEvery;
        w.Log($"crowd cast: {count} wolves round the player, {updatesPerSecond:0.#} positions a second, {turnoverShare:P0} of them replaced every {turnoverEvery:0.#} s");
    }

    public void Step(WorldScript w)
    {
        if (w.Now >= m_nextTurnover)
        {
            m_nextTurnover += turnoverEvery;
            int n = Math.Max(1, (int)Math.Round(m_wolves.Count * turnoverShare));
            for (int i = 0; i < n && m_wolves.Count > 0; i++)
            {
                w.Leave(m_wolves[0].eid);
                m_wolves.RemoveAt(0);
            }
            for (int i = 0; i < n; i++) Spawn(w);
            w.Log($"crowd cast: {n} wolves left and {n} entered ({Entered} entered in all)");
        }
        if (w.Now < m_nextMove) return;
        // A slow step sends one round of positions, not the rounds it missed.
        m_nextMove = Math.Max(m_nextMove + 1 / updatesPerSecond, w.Now);
        foreach (var (eid, centre, radius, phase) in m_wolves)
        {
            float a = (float)((w.Now + phase) % Lap / Lap * Math.Tau);
            var at = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            w.Move(eid, at, -a * 180 / MathF.PI);
        }
    }

    // A wolf on a spiral of places round the player (the golden angle keeps them apart), on the ground there.
    private void Spawn(WorldScript w)
    {
        int k = m_placed++ % Math.Max(1, count);
        float r = 8 + (Spread - 8) * MathF.Sqrt((k + 0.5f) / Math.Max(1, count));
        float angle = k * 2.39996f;
        var centre = m_origin + new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r);
        centre.Y = Ground(w, centre);
        int eid = m_nextId++;
        w.Traffic.Name(eid, Monster);
        w.Send(w.Traffic.Properties(eid, "Grey Wolf", 10));
        w.Send(w.Traffic.EnterWorld(eid, Monster));
        w.Send(w.Traffic.SetPosAndDir(eid, centre, Vector3.Zero));
        w.SetProps(eid, ("monsterId", 2001L), ("speed", 5.0), ("state", Moving), ("name", "Grey Wolf"));
        m_wolves.Add((eid, centre, 2.5f, k * 0.37f));
        Entered++;
    }

    // The ground is looked up once for each 8-unit square: finding it reads the block's terrain afresh.
    private float Ground(WorldScript w, Vector3 p)
    {
        var cell = ((int)MathF.Floor(p.X / 8), (int)MathF.Floor(p.Z / 8));
        if (!m_ground.TryGetValue(cell, out var y)) m_ground[cell] = y = w.GroundAt(cell.Item1 * 8 + 4, cell.Item2 * 8 + 4, m_origin.Y);
        return y;
    }
}
