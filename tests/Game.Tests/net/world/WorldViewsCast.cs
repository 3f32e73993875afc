using System.Numerics;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Net.World;

/// <summary>
/// The server's creatures and world objects around the player's start, one or more of each class the monster,
/// NPC and world-object views show, their fields sent as property updates: monsters
/// going through their born states (hidden, scaling in, moving; stone, fade, soul, moving), one walking a beat,
/// one caught for a while, one leaving, a boss that dies and dissolves by the server clock; a plain, a guide and
/// a sign-up NPC; a pet dressed from parts, a summon, a plunder pet, two whales, another team's creation, two
/// gatherables (one opening later), a crop, a capture point whose share climbs to the blue side and an air wall.
/// </summary>
public sealed class WorldViewsCast : IWorldCast
{
    public const float WalkPeriod = 6;
    public const long BornMonster = 2003, BossMonster = 2004, Wolf = 2001, WatcherMonster = 2005;

    /// <summary>The watcher's first-sight task and the distance its row claims it at; the watcher stands exactly that far ahead.</summary>
    public const uint FirstSightTask = 6001;
    public const float FirstSightDistance = 8;
    public const int GuideNpc = 20002, SignUpNpc = 20003, PointId = 1;
    public const long OtherTeam = 77;
    public static readonly byte[] PetParts = [3, 0, 7];
    public static readonly float[] PointShares = [0, 500, 999.95f, 1000];

    /// <summary>When each step of the timeline runs, in seconds after the cast entered.</summary>
    /// The born monster scales in (6 s by its row) and the boss sinks (its last 8 s) at the same time, while the other
    /// one is still in stone; all within the first seconds, as the loopback server lets an idle client go after 10 s.
    public const double Caught = 2, BossDies = 1, GatherOpens = 3, Freed = 5, Appear = 2.5, Normal = 8.2, Fade = 8.8, Soul = 9.2,
        StoneDone = 9.5, ShareEvery = 1, LeaveAt = 9.7;

    /// <summary>How long the boss lies before it is gone, its dissolve ending then.</summary>
    public const double BossLies = 8;

    private const long Dead = 1 << 3;
    private readonly List<(double at, Action<WorldScript> act, string what)> m_timeline = new();
    private int m_walker;
    private double m_start, m_nextTurn;
    private bool m_out, m_listening;

    public string Name => "worldviews";

    /// <summary>
    /// The server clock in seconds the boss's disappear time is on; the test's clock replaces it. Unset, it is the
    /// clock the client keeps from the server's hello: the hello's time plus the world's time since, taking the
    /// hello as <see cref="HelloBeforeEnter"/> seconds before the cast entered (the peers enter a second after the
    /// base login).
    /// </summary>
    public Func<double>? ServerSeconds { get; set; }

    public const double HelloBeforeEnter = 1;

    /// <summary>Entity ids by the class they were spawned as, for checks.</summary>
    public readonly Dictionary<ClassType, List<int>> Spawned = new();

    /// <summary>Entity ids by their role in the cast ("born", "stone", "boss", "caught", "guide", …).</summary>
    public readonly Dictionary<string, int> Roles = new();

    /// <summary>The player's task claims as the server received them.</summary>
    public readonly List<RemoteCall> TaskClaims = new();

    /// <summary>The world's time the cast entered at; its timeline counts from it.</summary>
    public double StartedAt => m_start;

    /// <summary>The boss's disappear time as sent, in server seconds.</summary>
    public double BossDisappearTime { get; private set; }

    private static object?[] F(string field, object? value) => [field, value];

    /// <summary>The full HP of the cast's creatures; each starts at its own share of it, set with its first fields so its body shows it.</summary>
    public const long FullHp = 1000;

    /// <summary>The HP the walker is left with when it is hit, through the server's HP call.</summary>
    public const long WalkerHitHp = FullHp * 2 / 5;
    public const double WalkerHit = 0.5;
    public const string WalkerHitText = "-600";

    private static void Set(WorldScript w, int eid, params object?[][] fields) =>
        w.SetFields(eid, fields);

    private int Add(WorldScript w, ClassType type, float dx, float dz, string role, string name, uint level, params object?[][] fields)
    {
        float x = w.PlayerPosition.X + dx, z = w.PlayerPosition.Z + dz;
        int eid = w.Spawn((byte)type, new Vector3(x, w.GroundAt(x, z), z), 180, name, level);
        if (fields.Length > 0) Set(w, eid, fields);
        if (!Spawned.TryGetValue(type, out var list)) Spawned[type] = list = new List<int>();
        list.Add(eid);
        Roles[role] = eid;
        return eid;
    }

    private void At(double seconds, string what, Action<WorldScript> act) => m_timeline.Add((m_start + seconds, act, what));

    public void Enter(WorldScript w)
    {
        Spawned.Clear();
        Roles.Clear();
        m_timeline.Clear();
        m_start = w.Now;
        if (ServerSeconds == null)
        {
            double offset = w.Server.ServerTimeMs / 1000.0 + HelloBeforeEnter - m_start;
            ServerSeconds = () => offset + w.Now;
        }
        uint b = BornStateEnum.invisible, s = BornStateEnum.stone;
        m_walker = Add(w, ClassType.Monster, -6, 12, "walker", "wolf", 10, F("monsterId", Wolf), F("fullHp", FullHp), F("hp", FullHp));
        int born = Add(w, ClassType.Monster, -3, 13, "born", "wolf", 10, F("monsterId", BornMonster), F("bornState", (long)b), F("fullHp", FullHp), F("hp", FullHp));
        int stone = Add(w, ClassType.Monster, 0, 14, "stone", "wolf", 10, F("monsterId", BornMonster), F("bornState", (long)s), F("fullHp", FullHp), F("hp", FullHp));
        int caught = Add(w, ClassType.Monster, 3, 13, "caught", "wolf", 10, F("monsterId", Wolf), F("fullHp", FullHp), F("hp", FullHp / 4));
        int leaver = Add(w, ClassType.Monster, -9, 14, "leaver", "wolf", 10, F("monsterId", Wolf), F("fullHp", FullHp), F("hp", FullHp / 2));
        int boss = Add(w, ClassType.Monster, 6, 16, "boss", "boss", 40, F("monsterId", BossMonster), F("isBoss", 1L), F("fullHp", FullHp), F("hp", FullHp / 10));
        // At the player's own height, so the 3-D distance is the trigger distance to the last bit.
        var p = w.PlayerPosition;
        int watcher = w.Spawn((byte)ClassType.Monster, p + new Vector3(0, 0, FirstSightDistance), 180, "watcher", 10);
        Set(w, watcher, F("monsterId", WatcherMonster));
        Spawned[ClassType.Monster].Add(watcher);
        Roles["watcher"] = watcher;
        TaskClaims.Clear();
        if (!m_listening) { m_listening = true; w.On("taskClaim", TaskClaims.Add); }
        Add(w, ClassType.Npc, 4, 6, "npc", "villager", 10, F("npcId", 20001L), F("fullHp", FullHp), F("hp", FullHp * 3 / 5));
        Add(w, ClassType.Npc, 7, 4, "guide", "guide", 10, F("npcId", (long)GuideNpc), F("guideNpcState", 1L), F("dialogId", 9003L));
        Add(w, ClassType.Npc, 9, 7, "signup", "steward", 10, F("npcId", (long)SignUpNpc));
        Add(w, ClassType.Pet, -2, 3, "pet", "pet", 10, F("petId", 4001L), F("appearanceList", PetParts.Select(p => (object?)(long)p).ToArray()));
        Add(w, ClassType.Summon, -4, 6, "summon", "summon", 10);
        Add(w, ClassType.PlunderPet, 10, 10, "plunderer", "plunderer", 10, F("monsterId", Wolf));
        Add(w, ClassType.Whale, -12, 20, "whale2", "whale", 10, F("force", 2L));
        Add(w, ClassType.Whale, 12, 22, "whale6", "whale", 10, F("force", 6L));
        Add(w, ClassType.Creation, 2, 9, "creation", "creation", 10, F("casterTeamId", OtherTeam));
        int closed = Add(w, ClassType.Collection, -8, 3, "closed", "herb", 10, F("canGather", 0L));
        Add(w, ClassType.Collection, -9, 6, "open", "ore", 10, F("canGather", 1L));
        Add(w, ClassType.Crop, 9, -3, "crop", "crop", 10);
        int point = Add(w, ClassType.OccupationPoint, 0, 24, "point", "point", 10, F("pointId", (long)PointId), F("percentage", 0.0));
        Add(w, ClassType.Barrier, 0, 30, "wall", "wall", 10);

        // The player's hit first, so the walker fights and its plate shows; then the server's HP call.
        At(WalkerHit, "is hit", w =>
        {
            w.Call(m_walker, "onSkillDamage", (long)w.PlayerId, (long)DamageSourceType.DST_Default, 0L, AvatarCast.CommonDamage, WalkerHitText);
            w.Call(m_walker, "onSetHP", WalkerHitHp);
        });
        At(Appear, "scales in", w => Set(w, born, F("bornState", (long)BornStateEnum.appear)));
        At(Normal, "walks", w => Set(w, born, F("bornState", (long)BornStateEnum.normal)));
        At(Fade, "fades", w => Set(w, stone, F("bornState", (long)BornStateEnum.fade)));
        At(Soul, "turns soul", w => Set(w, stone, F("bornState", (long)BornStateEnum.soul)));
        At(StoneDone, "is back to normal", w => Set(w, stone, F("bornState", (long)BornStateEnum.normal)));
        At(Caught, "is caught", w => Set(w, caught, F("captureAvatar", (long)w.PlayerId)));
        At(Freed, "is freed", w => Set(w, caught, F("captureAvatar", 0L)));
        At(BossDies, "dies", w =>
        {
            BossDisappearTime = ServerSeconds!() + BossLies;
            Set(w, boss, F("state", Dead), F("bossDeadDisappearTime", BossDisappearTime));
        });
        At(GatherOpens, "opens", w => Set(w, closed, F("canGather", 1L)));
        for (int i = 1; i < PointShares.Length; i++)
        {
            double share = PointShares[i];
            At(i * ShareEvery, $"share {share}", w => Set(w, point, F("percentage", share)));
        }
        At(LeaveAt, "leaves", w => w.Leave(leaver));
        m_nextTurn = w.Now + WalkPeriod;
        w.Log($"worldviews cast: {Spawned.Values.Sum(l => l.Count)} entities around the player");
    }

    public void Step(WorldScript w)
    {
        for (int i = 0; i < m_timeline.Count; i++)
        {
            var (at, act, what) = m_timeline[i];
            if (w.Now < at) continue;
            m_timeline.RemoveAt(i--);
            act(w);
            w.Log($"worldviews cast: {what} at {at - m_start:0.#} s");
        }
        if (w.Now >= m_nextTurn)
        {
            m_nextTurn += WalkPeriod;
            m_out = !m_out;
            float x = w.PlayerPosition.X - 6 + (m_out ? 6 : 0), z = w.PlayerPosition.Z + 12;
            w.Move(m_walker, new Vector3(x, w.GroundAt(x, z), z), m_out ? 90 : 270);
        }
    }
}
