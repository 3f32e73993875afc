using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Game.Tests.Net.World;

/// <summary>
/// The home space of the loopback world. Asked to enter the own home (<c>applyEnterMyHome</c>, or by itself
/// <see cref="EnterAfter"/> seconds after the player is in), the server makes the player the owner of home space
/// <see cref="HomeSpace"/>, moves it there and streams the own home's data (type 1: "compInfo", "rely" and "beRely"):
/// the base field and a wall resting on it. A visit (<c>applyVisitHome</c>) moves the player into the visited home
/// space <see cref="VisitSpace"/> and streams its buildings (type 2). The player's builds
/// (<c>homeCompConstruct_CS</c>) are confirmed with their ids and links; <see cref="OtherAfter"/> seconds after the
/// data, another player builds a roof, moves it a second later and removes it a second after that. Leaving the home
/// (<c>leaveHomeSpace</c>) takes the player back into the open world where the server last placed it there.
/// </summary>
public sealed class HomeCast : IWorldCast
{
    public const uint HomeSpace = 3, VisitSpace = 4;
    public const string Mapping = "spaces/world8192";
    public const long PlayerGbId = 7001, NeighbourGbId = 7002;
    public const uint ExpandLevel = 1;
    public const uint BaseField = 5, Wall = 102, Roof = 103;
    private const ushort EnterSpace = 509, LeaveSpace = 510, StreamStart = 514, StreamChunk = 515, StreamEnd = 516;

    /// <summary>Where the player stands in the home: the middle of its field (the home field template's root).</summary>
    public static readonly Vector3 FieldCentre = new(3800, 0, 3820);

    public string Name => "home";

    /// <summary>Seconds after the player is in before the server takes it into its own home; below 0 (the default) only when asked.</summary>
    public double EnterAfter { get; set; } = -1;

    /// <summary>
    /// Seconds after the player's first target skill (the strike whose reward drops) before the server takes the
    /// player home, sooner when the player picks up a dropped item; below 0 (the default) never.
    /// </summary>
    public double EnterAfterStrike { get; set; } = -1;

    /// <summary>Seconds after the first pick-up of a dropped item before the server takes the player home.</summary>
    public double EnterAfterPickUp { get; set; } = 1;

    /// <summary>Seconds after the move into a home before its data streams.</summary>
    public double DataAfter { get; set; } = 1;

    /// <summary>Seconds after the home data before another player's roof appears; below 0 never.</summary>
    public double OtherAfter { get; set; } = 3;

    /// <summary>The builds the player asked for, in order.</summary>
    public readonly List<RemoteCall> Builds = new();

    /// <summary>The space the player was last moved into by this cast (0 until one).</summary>
    public uint Space { get; private set; }

    /// <summary>The own home's stock, by config id: how many pieces of each the player has not placed.</summary>
    public static readonly IReadOnlyDictionary<uint, int> Stock = new Dictionary<uint, int> { [101] = 6, [Wall] = 4, [Roof] = 2, [201] = 2 };

    /// <summary>The own home's one blueprint (mode 1): the pieces of a small house and how many of each it uses.</summary>
    public const string BlueprintName = "小木屋";
    public static readonly (uint id, int use)[] Blueprint = [(101, 4), (Wall, 4), (Roof, 1)];

    private bool m_listening, m_struck, m_entered;
    private Vector3? m_leftAt;
    private short m_nextKey = 100;

    public void Enter(WorldScript world)
    {
        // The home's answers are set up once.
        if (!m_listening)
        {
            m_listening = true;
            Builds.Clear();
            world.SetProps(world.PlayerId, ("gbId", PlayerGbId));
            world.On("applyEnterMyHome", c =>
            {
                world.Log($"home: {c} asks for the own home");
                EnterHome(world, own: true);
            });
            world.On("applyVisitHome", c =>
            {
                world.Log($"home: {c} asks to visit a home");
                EnterHome(world, own: false);
            });
            world.On("homeCompConstruct_CS", c => Build(world, c));
            world.On("leaveHomeSpace", c => LeaveHome(world, c));
            if (EnterAfter >= 0) world.After(EnterAfter, () => EnterHome(world, own: true));
            if (EnterAfterStrike >= 0)
            {
                world.On("useTargetSkill_CS", c =>
                {
                    if (m_struck) return;
                    m_struck = true;
                    world.After(EnterAfterStrike, () => EnterOnce(world));
                });
                world.On("pickUpItems", c => world.After(EnterAfterPickUp, () => EnterOnce(world)));
            }
        }
    }

    private void EnterOnce(WorldScript world)
    {
        if (m_entered) return;
        m_entered = true;
        EnterHome(world, own: true);
    }

    private void EnterHome(WorldScript world, bool own)
    {
        // Where the script entered the player or last moved it; a player entered by other traffic goes back to the start.
        if (Space is not (HomeSpace or VisitSpace)) m_leftAt = world.PlayerInWorld ? world.PlayerPosition : null;
        Space = own ? HomeSpace : VisitSpace;
        var at = new Vector3(FieldCentre.X, world.GroundAt(FieldCentre.X, FieldCentre.Z), FieldCentre.Z - 6);
        world.SetProps(world.PlayerId, ("spaceNo", (long)Space), ("homeSpaceOwnerGbId", own ? PlayerGbId : NeighbourGbId));
        // The move into another space: the player leaves its space and enters the home's, staying in the world.
        world.Send(WireFrames.Fixed(LeaveSpace, new WireBody().I32(world.PlayerId).ToArray())
            .Concat(world.Traffic.SetSpaceData(Space, "_mapping", Mapping))
            .Concat(world.Traffic.SetPosAndDir(world.PlayerId, at, Vector3.Zero))
            .Concat(WireFrames.Variable(EnterSpace, new WireBody().I32(world.PlayerId).U32(Space).I8(1).ToArray())).ToArray());
        world.Call(world.PlayerId, "onExpandStatusUpdate", (long)ExpandLevel, 0L);
        world.Log(FormattableString.Invariant($"home: the player enters {(own ? "its own home" : "the neighbour's home")} (space {Space}) at ({at.X}, {at.Y:0.##}, {at.Z}); the field's middle lies at height {world.GroundAt(FieldCentre.X, FieldCentre.Z):0.##}"));
        world.After(DataAfter, () =>
        {
            if (own) SendOwnHome(world);
            else SendVisitedHome(world);
            if (OtherAfter >= 0) world.After(OtherAfter, () => SendOther(world));
        });
    }

    // Back into the open world where the server last placed the player there.
    private void LeaveHome(WorldScript world, RemoteCall c)
    {
        world.Log($"home: {c}");
        if (Space is not (HomeSpace or VisitSpace)) return;
        var at = m_leftAt ?? new Vector3(WorldScript.StartX, world.GroundAt(WorldScript.StartX, WorldScript.StartZ), WorldScript.StartZ);
        Space = 1;
        world.MovePlayer(1, Mapping, at);
        world.SetProps(world.PlayerId, ("homeSpaceOwnerGbId", 0L));
        world.Log(FormattableString.Invariant($"home: the player leaves the home for the open world at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##})"));
    }

    private static List<object> Place(Vector3 stored, int rotation) => [new[] { stored.X, stored.Y, stored.Z }, rotation];

    // The own home: the base field at the root and a wall on it, with the links both ways.
    public static string OwnHomeJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["compInfo"] = new Dictionary<string, object>
        {
            [$"{BaseField}"] = Place(Vector3.Zero, 0),
            [$"{Wall}"] = Place(new Vector3(-4, 0, 6) * 8, 0),
        },
        ["rely"] = new Dictionary<string, object> { [$"{Wall}"] = new[] { $"{BaseField}" } },
        ["beRely"] = new Dictionary<string, object> { [$"{BaseField}"] = new[] { $"{Wall}" } },
        // The stock and the blueprints ride along for the building screen (the manager reads only the keys above).
        ["compNum"] = Stock.Select(s => new Dictionary<string, object> { ["compId"] = s.Key, ["num"] = s.Value }).ToList(),
        ["bluePrint"] = new[]
        {
            new Dictionary<string, object>
            {
                ["mod"] = 1, ["name"] = BlueprintName,
                ["compIdList"] = Blueprint.Select(b => b.id).ToList(), ["compUseList"] = Blueprint.Select(b => b.use).ToList(),
            },
        },
    });

    // The visited home: its base field and a wall, whole numbers in eighths.
    public static string VisitedHomeJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        [$"{BaseField}"] = Place(Vector3.Zero, 0),
        [$"{Wall}"] = Place(new Vector3(4, 0, -6) * 8, 90),
    });

    private void SendOwnHome(WorldScript world)
    {
        Stream(world, 1, OwnHomeJson());
        world.Log("home: the own home's data went out (type 1, 2 buildings)");
    }

    private void SendVisitedHome(WorldScript world)
    {
        Stream(world, 2, VisitedHomeJson());
        world.Log("home: the visited home's data went out (type 2, 2 buildings)");
    }

    // A build is taken as asked: a base-field piece or any other piece keeps its config id as its building id.
    private void Build(WorldScript world, RemoteCall c)
    {
        Builds.Add(c);
        long gId = c.Long(0);
        var pos = c.Arg(1) as object?[] ?? [];
        var rely = c.Arg(3) as object?[] ?? [];
        var beRely = c.Arg(4) as object?[] ?? [];
        world.Call(world.PlayerId, "onHomeCompBuilt", gId, pos, c.Long(2), rely, beRely);
        world.Log($"home: {c} built as {gId}");
    }

    /// <summary>Another player builds a roof on the wall, moves it a second later and removes it a second after that.</summary>
    public static void SendOther(WorldScript world)
    {
        world.Call(world.PlayerId, "onOtherBuild", (long)Roof, new object?[] { -4L * 8, 3L * 8, 6L * 8 }, 0L);
        world.Log($"home: another player built {Roof}");
        world.After(1, () =>
        {
            world.Call(world.PlayerId, "onOtherMoveBuilding", (long)Roof, new object?[] { -4L * 8, 3L * 8, 4L * 8 }, 90L);
            world.Log($"home: another player moved {Roof}");
        });
        world.After(2, () =>
        {
            world.Call(world.PlayerId, "onOtherRemoveBuilding", (long)Roof);
            world.Log($"home: another player removed {Roof}");
        });
    }

    // Home data comes as a gzipped JSON stream of its type: a start, one chunk per 1,000 bytes, an end.
    private void Stream(WorldScript world, short type, string json)
    {
        var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(json));
        var packed = output.ToArray();
        short key = m_nextKey++;
        world.Send(WireFrames.Variable(StreamStart, new WireBody().U16((ushort)key).U16((ushort)type).U32((uint)packed.Length).Str("home").ToArray()));
        for (int i = 0; i < packed.Length; i += 1000)
            world.Send(WireFrames.Variable(StreamChunk, new WireBody().U16((ushort)key).Blob(packed[i..Math.Min(packed.Length, i + 1000)]).ToArray()));
        world.Send(WireFrames.Fixed(StreamEnd, new WireBody().U16((ushort)key).ToArray()));
    }
}
