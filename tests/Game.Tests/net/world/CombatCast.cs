using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Game.Tests.Net.World;

/// <summary>
/// The combat side of the world: a monster ahead of the player, skill uses told to the witnesses with the
/// damage, HP and death, casts and their cancels, auras, and streamed data (good streams, two interleaved keys, a
/// restart, an overrun chunk, a 4 GiB start and a gzip bomb) sent once the player is in.
/// </summary>
public sealed class CombatCast : IWorldCast
{
    public const byte MonsterType = 12;
    public const int Damage = 15, MonsterHp = 100;
    public const double PlayerSpeed = 6;
    private const long SkillSource = 1, CommonDamage = 1;
    private const ushort StreamStart = 514, StreamChunk = 515, StreamEnd = 516;
    private const int ChunkSize = 5840;

    public string Name => "combat";

    /// <summary>How far ahead of the player the monster stands: beyond the melee range, so a use walks into range first.</summary>
    public float Ahead { get; set; } = 10;

    /// <summary>How far to the side: a little, so the player walking up does not hide it from the camera behind.</summary>
    public float Aside { get; set; } = 2;

    /// <summary>Seconds after the player is in before the monster spawns; tests spawn it at once.</summary>
    public double SpawnAfter { get; set; } = 4;
    public int MonsterId { get; private set; }
    public int MonsterHpNow { get; private set; } = MonsterHp;

    /// <summary>
    /// Streams are sent this many seconds after the player is in; below 0 (the default, so that the windowed
    /// sessions' logs stay free of the refusals) none are.
    /// </summary>
    public double StreamsAfter { get; set; } = -1;

    public void Enter(WorldScript w)
    {
        // The monster comes once the player's scene has had time to load: views are made only in a loaded scene.
        w.After(SpawnAfter, () =>
        {
            var p = w.PlayerPosition;
            var at = new Vector3(p.X + Aside, w.GroundAt(p.X + Aside, p.Z + Ahead, p.Y), p.Z + Ahead);
            MonsterId = w.Spawn(MonsterType, at, 180, "Wolf", 5);
            w.Move(MonsterId, at, 180);                      // the spawn's own position comes before the entity exists
            // The body is chosen by the monster id the views read (the sample wolf's model).
            w.SetProps(MonsterId, ("monsterId", 2001L), ("force", 2L), ("name", "Wolf"));
            w.Call(MonsterId, "onSetFullHP", MonsterHp);
            w.Call(MonsterId, "onSetHP", MonsterHp);
            w.Log($"game server: the combat monster {MonsterId} stands at ({at.X}, {at.Y:0.##}, {at.Z})");
        });
        // The open world's walking pace (the property the server sets with the avatar's other attributes).
        w.Call(w.PlayerId, "onSetSpeed", PlayerSpeed);
        w.Call(w.PlayerId, "onEquipSkills", (object?)new object?[] { 1001L, 1002L, 1003L });
        w.On("useTargetSkill_CS", c => UseSkill(w, c));
        w.On("setSelectedTarget", c => w.Log($"game server: {c}"));
        w.On("getBuffInfo", c => w.Log($"game server: {c}"));
        w.On("castingSkill_CS", c =>
        {
            w.Log($"game server: {c}");
            w.Call(w.PlayerId, "onUseCasting", c.Long(0), c.Long(1), c.Arg(2), new object?[] { c.Long(1) });
            w.Call(w.PlayerId, "onAddAureole", 12L, 1L);
        });
        w.On("cancelCastingSkill", c => w.Call(w.PlayerId, "onBreakCastingSkill", c.Long(0)));
        w.On("cancelChannelingSkill", c => w.Call(w.PlayerId, "onBreakChannelSkill", c.Long(0)));
        if (StreamsAfter >= 0) w.After(StreamsAfter, () => SendStreams(w));
    }

    public void Step(WorldScript w) { }

    // The use is told to the witnesses of the caster, then the damage lands on the target: the hit, HP, and death at 0.
    private void UseSkill(WorldScript w, RemoteCall c)
    {
        long skill = c.Long(0), target = c.Long(1);
        // A skill used on a gatherable gathers it: the gathering cast answers.
        if (w.Gatherables.Contains((int)target)) return;
        w.Log($"game server: {c}");
        object?[] targets = target != 0 ? [target] : [];
        // The caster's entity runs the call in every client that sees it: here the player's own.
        w.Call(c.EntityId, "onUseSkill", skill, target, c.Arg(2), targets, 0L, true, 1L);
        if (target != MonsterId || MonsterHpNow <= 0) return;
        MonsterHpNow = Math.Max(0, MonsterHpNow - Damage);
        w.Call(MonsterId, "onSkillDamage", (long)w.PlayerId, SkillSource, skill, CommonDamage, $"-{Damage}");
        w.Call(MonsterId, "onSetHP", (long)MonsterHpNow);
        if (MonsterHpNow == 0) w.Call(MonsterId, "onDead");
    }

    public static byte[] Gzip(byte[] raw)
    {
        var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return output.ToArray();
    }

    private static void Start(WorldScript w, short key, short type, uint size) =>
        w.Send(Game.Tests.Net.WireFrames.Variable(StreamStart, new WireBody().U16((ushort)key).U16((ushort)type).U32(size).Str("cast").ToArray()));

    private static void Chunk(WorldScript w, short key, byte[] part) =>
        w.Send(Game.Tests.Net.WireFrames.Variable(StreamChunk, new WireBody().U16((ushort)key).Blob(part).ToArray()));

    private static void End(WorldScript w, short key) =>
        w.Send(Game.Tests.Net.WireFrames.Fixed(StreamEnd, new WireBody().U16((ushort)key).ToArray()));

    public static readonly string DecorationJson = "{\"items\":[" + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"{{\"id\":{i},\"x\":{i * 0.5}}}")) + "]}";

    public static void SendStreams(WorldScript w)
    {
        var deco = Gzip(Encoding.UTF8.GetBytes(DecorationJson));
        var bag = Gzip(Encoding.UTF8.GetBytes("bag-bytes"));
        // Two keys interleaved: the decoration (type 2) and a type the avatar's script gets (60).
        Start(w, 1, 2, (uint)deco.Length);
        Start(w, 2, 60, (uint)bag.Length);
        for (int i = 0; i < deco.Length; i += ChunkSize)
        {
            Chunk(w, 1, deco[i..Math.Min(deco.Length, i + ChunkSize)]);
            if (i == 0) Chunk(w, 2, bag);
        }
        Chunk(w, 1, new byte[16]);                         // runs past the announced size: ignored
        End(w, 2);
        End(w, 1);
        // A restart under a key still open discards the first stream.
        Start(w, 3, 14, 100);
        Chunk(w, 3, new byte[10]);
        var dropped = Gzip(Encoding.UTF8.GetBytes("dropped"));
        Start(w, 3, 14, (uint)dropped.Length);
        Chunk(w, 3, dropped);
        End(w, 3);
        Start(w, 4, 60, uint.MaxValue);                      // 4 GiB: refused
        Chunk(w, 4, new byte[8]);
        End(w, 4);
        var bomb = Gzip(new byte[4 << 20]);                  // inflates past the cap when the cap is small
        Start(w, 5, 60, (uint)bomb.Length);
        for (int i = 0; i < bomb.Length; i += ChunkSize) Chunk(w, 5, bomb[i..Math.Min(bomb.Length, i + ChunkSize)]);
        End(w, 5);
    }
}
