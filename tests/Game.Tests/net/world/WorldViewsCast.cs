using System.Numerics;
using Game.Entity;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's creatures and world objects around the player's start, one or more of each class the monster,
/// NPC and world-object views show: monsters (one walking a beat, one leaving after a while), a boss, NPCs, a
/// pet, a summon, a plunder pet, two whales, a creation, two gatherables, a crop, a capture point and an air wall.
/// </summary>
public sealed class WorldViewsCast : IWorldCast
{
    public const float WalkPeriod = 6;

    private int m_walker, m_leaver;
    private bool m_left;
    private double m_nextTurn;
    private bool m_out;

    public string Name => "worldviews";

    /// <summary>Entity ids by the class they were spawned as, for checks.</summary>
    public readonly Dictionary<ClassType, List<int>> Spawned = new();

    private int Add(WorldScript w, ClassType type, float dx, float dz, string name, uint level = 10, float yaw = 180)
    {
        float x = w.PlayerPosition.X + dx, z = w.PlayerPosition.Z + dz;
        int eid = w.Spawn((byte)type, new Vector3(x, w.GroundAt(x, z), z), yaw, name, level);
        if (!Spawned.TryGetValue(type, out var list)) Spawned[type] = list = new List<int>();
        list.Add(eid);
        return eid;
    }

    public void Enter(WorldScript w)
    {
        Spawned.Clear();
        m_walker = Add(w, ClassType.Monster, -6, 12, "wolf");
        Add(w, ClassType.Monster, -3, 13, "wolf");
        m_leaver = Add(w, ClassType.Monster, 0, 14, "wolf");
        Add(w, ClassType.Monster, 6, 16, "boss", 40);
        Add(w, ClassType.Npc, 4, 6, "guide");
        Add(w, ClassType.Npc, 7, 4, "steward");
        Add(w, ClassType.Pet, -2, 3, "pet");
        Add(w, ClassType.Summon, -4, 6, "summon");
        Add(w, ClassType.PlunderPet, 10, 10, "plunderer");
        Add(w, ClassType.Whale, -12, 20, "whale", 2);
        Add(w, ClassType.Whale, 12, 22, "whale", 6);
        Add(w, ClassType.Creation, 2, 9, "creation");
        Add(w, ClassType.Collection, -8, 3, "herb");
        Add(w, ClassType.Collection, -9, 6, "ore");
        Add(w, ClassType.Crop, 9, -3, "crop");
        Add(w, ClassType.OccupationPoint, 0, 24, "point");
        Add(w, ClassType.Barrier, 0, 30, "wall");
        m_nextTurn = w.Now + WalkPeriod;
        m_left = false;
    }

    public void Step(WorldScript w)
    {
        if (w.Now >= m_nextTurn)
        {
            m_nextTurn += WalkPeriod;
            m_out = !m_out;
            float x = w.PlayerPosition.X - 6 + (m_out ? 6 : 0), z = w.PlayerPosition.Z + 12;
            w.Move(m_walker, new Vector3(x, w.GroundAt(x, z), z), m_out ? 90 : 270);
        }
        if (!m_left && w.Now >= 4 * WalkPeriod)
        {
            m_left = true;
            w.Leave(m_leaver);
        }
    }
}
