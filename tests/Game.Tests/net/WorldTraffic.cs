using System.Buffers.Binary;
using System.Numerics;

namespace Game.Tests.Net;

/// <summary>
/// The test server's world traffic: frames of the entity messages, addressed and encoded as the client will
/// read them. It mirrors the client's alias table (entities in enter order once the player is known) and the
/// player's base position, from which every packed position is an offset.
/// </summary>
public sealed class WorldTraffic(int playerId, World.EntityDefs? defs = null)
{
    public readonly List<int> Aliases = new();
    public Vector3 BasePos;
    private readonly Dictionary<int, Vector3> _positions = new();
    public bool UseAliases = true;

    /// <summary>The entity definitions the messages are written by: the client's shipped ones unless given.</summary>
    public World.EntityDefs Defs { get; } = defs ?? World.EntityDefs.Shipped;

    /// <summary>
    /// The class of each entity, which its property and method aliases are per: named here, or by its enter-world
    /// message's type id; the player is an Avatar and an entity named nowhere a <see cref="DefaultClass"/>.
    /// </summary>
    public readonly Dictionary<int, string> Classes = new();
    public string DefaultClass = "Monster";

    public string ClassOf(int eid) => Classes.TryGetValue(eid, out var c) ? c : eid == playerId ? "Avatar" : DefaultClass;

    /// <summary>Names the entity's class by its entity-type id, before any message of it is written.</summary>
    public void Name(int eid, byte typeId)
    {
        if (Defs.ClassNames.TryGetValue(typeId, out var cls)) Classes[eid] = cls;
    }

    public byte[] SetPosAndDir(int eid, Vector3 pos, Vector3 dir)
    {
        _positions[eid] = pos;
        if (eid == playerId) BasePos = pos;
        return WireFrames.Variable(12, new WireBody().I32(eid).F32(pos.X).F32(pos.Y).F32(pos.Z).F32(dir.X).F32(dir.Y).F32(dir.Z).ToArray());
    }

    /// <summary>The entity's name and level as the engine sends properties: aliases from the shipped definitions, then values.</summary>
    public byte[] Properties(int eid, string name, uint level) =>
        WireFrames.Variable(511, new WireBody().I32(eid).Bytes(NameAndLevel(eid, name, level)).ToArray());

    public byte[] PropertiesOptimized(int eid, string name, uint level) =>
        WireFrames.Variable(11, ViewId(new WireBody(), eid).Bytes(NameAndLevel(eid, name, level)).ToArray());

    /// <summary>Any properties of the entity, by name, in the engine's form.</summary>
    public byte[] Properties(int eid, params (string name, object? value)[] props) =>
        WireFrames.Variable(511, new WireBody().I32(eid).Bytes(Defs.PropertyUpdate(ClassOf(eid), props)).ToArray());

    /// <summary>A call of the server to the entity's script, in the engine's form.</summary>
    public byte[] Call(int eid, string method, params object?[] args) =>
        WireFrames.Variable(506, new WireBody().I32(eid).Bytes(Defs.Call(ClassOf(eid), method, args)).ToArray());

    private byte[] NameAndLevel(int eid, string name, uint level) => Defs.PropertyUpdate(ClassOf(eid), [("name", name), ("level", level)]);

    public byte[] EnterWorld(int eid, byte typeId, sbyte? onGround = null)
    {
        if (eid == playerId)
        {
            Aliases.Clear();
            BasePos = _positions.GetValueOrDefault(eid);
        }
        else
        {
            Aliases.Add(eid);
            if (!Classes.ContainsKey(eid)) Name(eid, typeId);
        }
        var body = new WireBody().I32(eid).U8(typeId);
        if (onGround is { } g) body.I8(g);
        return WireFrames.Variable(507, body.ToArray());
    }

    /// <summary>Whether the client has the entity in its world now: the player, or one entered and not left since.</summary>
    public bool InWorld(int eid) => eid == playerId || Aliases.Contains(eid);

    public byte[] LeaveWorld(int eid)
    {
        if (eid == playerId) Aliases.Clear();
        else Aliases.Remove(eid);
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, eid);
        return WireFrames.Fixed(508, b);
    }

    /// <summary>The player leaves its space: the client lets go of every other entity, and so of every alias.</summary>
    public byte[] LeaveSpace(int eid)
    {
        if (eid == playerId) Aliases.Clear();
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, eid);
        return WireFrames.Fixed(LeaveSpaceMessage, b);
    }

    private const ushort LeaveSpaceMessage = 510;

    public byte[] SetSpaceData(uint spaceId, string key, string value) =>
        WireFrames.Variable(70, new WireBody().U32(spaceId).Str(key).Str(value).ToArray());

    /// <summary>A packed xz-and-yaw update to an absolute position; the yaw in int8 steps of pi/128.</summary>
    public byte[] UpdateXzYOptimized(int eid, float x, float z, sbyte yaw) =>
        WireFrames.Variable(56, ViewId(new WireBody(), eid).Bytes(PackXZ(x - BasePos.X, z - BasePos.Z)).I8(yaw).ToArray());

    /// <summary>A full-precision position and heading (radians), as the server sends a move it does not pack.</summary>
    public byte[] UpdateXyzYpr(int eid, Vector3 pos, float yaw, float pitch = 0, float roll = 0)
    {
        _positions[eid] = pos;
        return WireFrames.Variable(37, ViewId(new WireBody(), eid).F32(pos.X).F32(pos.Y).F32(pos.Z).F32(yaw).F32(pitch).F32(roll).ToArray());
    }

    private WireBody ViewId(WireBody body, int eid) =>
        UseAliases && Aliases.Count < 256 ? body.U8((byte)Aliases.IndexOf(eid)) : body.I32(eid);

    /// <summary>Our own encoder of the packed pair: 11 bits of the float of |v| + 2 per value, with a sign bit.</summary>
    public static byte[] PackXZ(float x, float z)
    {
        static uint code(float v) => (BitConverter.SingleToUInt32Bits(MathF.Abs(v) + 2f) >> 15) & 0x7FF;
        var d = code(x) << 12 | code(z) | (x < 0 ? 1u << 23 : 0) | (z < 0 ? 1u << 11 : 0);
        return [(byte)(d >> 16), (byte)(d >> 8), (byte)d];
    }
}
