namespace Brivo;

public enum RouteType { None = 0, Zone = 1, Server = 2, LoginPosition = 3, Name = 4, NameData = 5 }

/// <summary>Where a connector should connect: the route's kind and whether it may be lost, then its own fields.</summary>
public abstract class RouteInfoBase : CastrelBufferBase
{
    public RouteType RouteType;
    public bool AllowLost = true;

    protected abstract RouteInfoBase onCopyInstance();

    public RouteInfoBase CopyInstance()
    {
        var copy = onCopyInstance();
        copy.RouteType = RouteType;
        copy.AllowLost = AllowLost;
        return copy;
    }

    public static RouteInfoBase? CreateRouteInfo(RouteType routeType) => routeType switch
    {
        RouteType.Zone => new ZoneRouteInfo(),
        RouteType.Server => new ServerRouteInfo(),
        RouteType.Name => new NameRouteInfo(),
        RouteType.NameData => new NameDataRouteInfo(),
        _ => null,
    };

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)RouteType);
        writer.Write(AllowLost);
        WriteOwn(writer);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref RouteType);
        reader.Read(ref AllowLost);
        ReadOwn(reader);
    }

    protected abstract void WriteOwn(CastrelBufferWriter writer);

    protected abstract void ReadOwn(CastrelBufferReader reader);
}

public sealed class ZoneRouteInfo : RouteInfoBase
{
    public uint TypeId;
    public uint ZoneId;

    public ZoneRouteInfo() => RouteType = RouteType.Zone;

    public ZoneRouteInfo(uint typeId, uint zoneId) : this()
    {
        TypeId = typeId;
        ZoneId = zoneId;
    }

    protected override RouteInfoBase onCopyInstance() => new ZoneRouteInfo(TypeId, ZoneId);

    protected override void WriteOwn(CastrelBufferWriter writer)
    {
        writer.Write(TypeId);
        writer.Write(ZoneId);
    }

    protected override void ReadOwn(CastrelBufferReader reader)
    {
        reader.Read(ref TypeId);
        reader.Read(ref ZoneId);
    }
}

public sealed class ServerRouteInfo : RouteInfoBase
{
    public ulong ServerId;

    public ServerRouteInfo() => RouteType = RouteType.Server;

    public ServerRouteInfo(ulong serverId) : this() => ServerId = serverId;

    protected override RouteInfoBase onCopyInstance() => new ServerRouteInfo(ServerId);

    protected override void WriteOwn(CastrelBufferWriter writer) => writer.Write(ServerId);

    protected override void ReadOwn(CastrelBufferReader reader) => reader.Read(ref ServerId);
}

public sealed class NameRouteInfo : RouteInfoBase
{
    public string? ServiceName;

    public NameRouteInfo() => RouteType = RouteType.Name;

    public NameRouteInfo(string? serviceName) : this() => ServiceName = serviceName;

    protected override RouteInfoBase onCopyInstance() => new NameRouteInfo(ServiceName);

    protected override void WriteOwn(CastrelBufferWriter writer) => writer.Write(ServiceName);

    protected override void ReadOwn(CastrelBufferReader reader) => reader.Read(ref ServiceName);
}

public sealed class NameDataRouteInfo : RouteInfoBase
{
    public string? ServiceName;
    public string? UserData;

    public NameDataRouteInfo() => RouteType = RouteType.NameData;

    public NameDataRouteInfo(string? serviceName, string? userData) : this()
    {
        ServiceName = serviceName;
        UserData = userData;
    }

    protected override RouteInfoBase onCopyInstance() => new NameDataRouteInfo(ServiceName, UserData);

    protected override void WriteOwn(CastrelBufferWriter writer)
    {
        writer.Write(ServiceName);
        writer.Write(UserData);
    }

    protected override void ReadOwn(CastrelBufferReader reader)
    {
        reader.Read(ref ServiceName);
        reader.Read(ref UserData);
    }
}

public enum TokenType { None = 0, Access = 1, Refresh = 2, Pay = 3, Pf = 4, PfKey = 5 }

public sealed class Token : CastrelBufferBase
{
    public TokenType Type;
    public string? Value;
    public long Expire;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)Type);
        writer.Write(Value);
        writer.Write(Expire);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref Type);
        reader.Read(ref Value);
        reader.Read(ref Expire);
    }
}

/// <summary>The signed-in user's channel and open id.</summary>
public sealed class UserInfo(int channelID, string? openID) : CastrelBufferBase
{
    public int ChannelID = channelID;
    public string? OpenID = openID;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(ChannelID);
        writer.Write(OpenID);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref ChannelID);
        reader.Read(ref OpenID);
    }
}

public sealed class WaitingInfo : CastrelBufferBase
{
    public uint Position;
    public uint QueueLen;
    public uint EstimateTime;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(Position);
        writer.Write(QueueLen);
        writer.Write(EstimateTime);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref Position);
        reader.Read(ref QueueLen);
        reader.Read(ref EstimateTime);
    }
}

public sealed class PingResult : CastrelBufferBase
{
    public uint Sequence;
    public ulong RTT;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(Sequence);
        writer.Write(RTT);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref Sequence);
        reader.Read(ref RTT);
    }
}

public sealed class StringList(List<string>? slist) : CastrelBufferBase
{
    public List<string>? Slist = slist;

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(Slist);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref Slist);
}

/// <summary>The action codes of the SDK's initialisation records.</summary>
public static class ServiceAction
{
    public const int AccountInitialize = 101;
    public const int PayInitialize = 201;
}
