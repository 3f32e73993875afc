namespace Brivo;

public enum ConnectorType { Forlin = 0, Farlin = 1, Forlin_GCP = 11, Forlin_PRT = 12, Forlin_UAP = 13, Farlin_GCP = 21, Farlin_PRT = 22 }

public enum ConnectorState { Running = 0, Reconnecting = 1, Reconnected = 2, StayInQueue = 3, Error = 4 }

public enum ConnectorErrorCode
{
    Success = 0, InnerError = 1, NetworkException = 2, Timeout = 3, InvalidArgument = 4, LengthError = 5, Unknown = 6,
    Empty = 7, NotInitialized = 9, NotSupported = 10, NotInstalled = 11, SystemError = 12, NoPermission = 13,
    InvalidGameId = 14, InvalidToken = 100, NoToken = 101, AccessTokenExpired = 102, RefreshTokenExpired = 103,
    PayTokenExpired = 104, LoginFailed = 105, UserCancel = 106, UserDenied = 107, Checking = 108,
    NeedRealNameAuth = 109, NoConnection = 200, ConnectFailed = 201, IsConnecting = 202, GcpError = 203,
    PeerCloseConnection = 204, PeerStopSession = 205, PkgNotCompleted = 206, SendError = 207, RecvError = 208,
    StayInQueue = 209, SvrIsFull = 210, TokenSvrError = 211, AuthFailed = 212, Overflow = 213, DNSError = 214,
}

public enum ClientType { PC = 0, Android = 101, IOS = 102, Mac = 103, Win = 104, Switch = 110, PS = 120, Xbox = 130 }

public enum EncryptMethod { None = 0, Tea = 1, Ombri = 2, Aes = 3, Aes2 = 4 }

public enum KeyMaking { None = 0, Auth = 1, Server = 2, RawDH = 3, EncDH = 4 }

/// <summary>How a connector is set up; its forms differ in <see cref="InfoType"/> and trailing fields.</summary>
public class ConnectorInitInfo : CastrelBufferBase
{
    public uint MaxBufferSize;
    public uint MaxSendMessageSize;
    public uint MaxRecvMessageSize;
    public EncryptMethod EncMethod;
    public KeyMaking KeyMakingMethod;
    public string? DH;
    public uint Timeout = 10;
    public uint LoopInterval;
    public bool ClearBufferWhenReconnect;
    public uint InfoType;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(MaxBufferSize);
        writer.Write(MaxSendMessageSize);
        writer.Write(MaxRecvMessageSize);
        writer.Write((int)EncMethod);
        writer.Write((int)KeyMakingMethod);
        writer.Write(DH);
        writer.Write(Timeout);
        writer.Write(LoopInterval);
        writer.Write(ClearBufferWhenReconnect);
        writer.Write(InfoType);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref MaxBufferSize);
        reader.Read(ref MaxSendMessageSize);
        reader.Read(ref MaxRecvMessageSize);
        reader.ReadEnum(ref EncMethod);
        reader.ReadEnum(ref KeyMakingMethod);
        reader.Read(ref DH);
        reader.Read(ref Timeout);
        reader.Read(ref LoopInterval);
        reader.Read(ref ClearBufferWhenReconnect);
        reader.Read(ref InfoType);
    }
}

public sealed class ForlinInitInfo : ConnectorInitInfo
{
    public ForlinInitInfo() => InfoType = 0;
}

public sealed class FarlinInitInfo : ConnectorInitInfo
{
    public ulong UnitID;
    public string? ServiceName;

    public FarlinInitInfo(ulong id, string? name)
    {
        InfoType = 1;
        Timeout = 10;
        UnitID = id;
        ServiceName = name;
    }

    public override void WriteTo(CastrelBufferWriter writer)
    {
        base.WriteTo(writer);
        writer.Write(UnitID);
        writer.Write(ServiceName);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        base.ReadFrom(reader);
        reader.Read(ref UnitID);
        reader.Read(ref ServiceName);
    }
}

public sealed class HalkInitInfo : ConnectorInitInfo
{
    public HalkInitInfo()
    {
        InfoType = 23;
        Timeout = 10;
    }
}

public sealed class ConnectedInfo : CastrelBufferBase
{
    public string? currentIP;
    public ulong currentServerID;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(currentIP);
        writer.Write(currentServerID);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref currentIP);
        reader.Read(ref currentServerID);
    }
}

/// <summary>The outcome of a connector operation or callback.</summary>
public sealed class ConnectorResult : CastrelBufferBase, IEquatable<ConnectorResult>
{
    public ConnectorErrorCode ErrorCode;
    public string? Reason;
    public int Extend;
    public int Extend2;
    public long Extend3;

    public ConnectorResult() { }

    public ConnectorResult(ConnectorErrorCode code) => ErrorCode = code;

    public ConnectorResult(ConnectorErrorCode code, string? reason) : this(code) => Reason = reason;

    public void Reset(ConnectorErrorCode code, string? reason)
    {
        ErrorCode = code;
        Reason = reason;
        Extend = Extend2 = 0;
        Extend3 = 0;
    }

    public void Success() => Reset(ConnectorErrorCode.Success, "");

    public bool IsSuccess() => ErrorCode == ConnectorErrorCode.Success;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)ErrorCode);
        writer.Write(Reason);
        writer.Write(Extend);
        writer.Write(Extend2);
        writer.Write(Extend3);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref ErrorCode);
        reader.Read(ref Reason);
        reader.Read(ref Extend);
        reader.Read(ref Extend2);
        reader.Read(ref Extend3);
    }

    public bool Equals(ConnectorResult? other) =>
        other is not null && other.ErrorCode == ErrorCode && other.Extend == Extend && other.Extend2 == Extend2 && other.Extend3 == Extend3;

    public override bool Equals(object? obj) => obj switch
    {
        ConnectorResult r => Equals(r),
        ConnectorErrorCode c => c == ErrorCode,
        _ => false,
    };

    public bool Equals(ConnectorErrorCode code) => code == ErrorCode;

    public override int GetHashCode() => (int)ErrorCode ^ Extend;

    public override string ToString() =>
        $"{ErrorCode}, {Extend}, {Extend2}, {Extend3}" + (string.IsNullOrEmpty(Reason) ? "" : Reason);
}
