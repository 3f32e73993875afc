namespace Brivo;

/// <summary>The SDK's result codes; success is 0 and there is no 8.</summary>
public enum ErrorCode
{
    Success = 0, InnerError = 1, NetworkException = 2, Timeout = 3, InvalidArgument = 4, LengthError = 5, Unknown = 6,
    Empty = 7, NotInitialized = 9, NotSupported = 10, NotInstalled = 11, SystemError = 12, NoPermission = 13,
    InvalidGameId = 14, InvalidToken = 100, NoToken = 101, AccessTokenExpired = 102, RefreshTokenExpired = 103,
    PayTokenExpired = 104, LoginFailed = 105, UserCancel = 106, UserDenied = 107, Checking = 108,
    NeedRealNameAuth = 109, NoConnection = 200, ConnectFailed = 201, IsConnecting = 202, GcpError = 203,
    PeerCloseConnection = 204, PeerStopSession = 205, PkgNotCompleted = 206, SendError = 207, RecvError = 208,
    StayInQueue = 209, SvrIsFull = 210, TokenSvrError = 211, AuthFailed = 212, Overflow = 213, DNSError = 214,
    WebviewClosed = 400, WebviewPageEvent = 401, LeafNotFound = 500, PlatformNotFound = 501, AccDisabled = 502,
    LbsNeedOpenLocation = 600, LbsLocateFail = 601, Others = 10000,
}

/// <summary>The outcome of an SDK operation or callback; equality and hash look at the code only.</summary>
public sealed class Result : CastrelBufferBase, IEquatable<Result>
{
    public ErrorCode ErrorCode;
    public string? Reason;
    public int Extend;
    public int Extend2;

    public Result() { }

    public Result(ErrorCode code) => ErrorCode = code;

    public Result(ErrorCode code, string? reason) : this(code) => Reason = reason;

    public Result(ErrorCode code, int extend, string? reason) : this(code, reason) => Extend = extend;

    public Result(ErrorCode code, int extend, int extend2, string? reason) : this(code, extend, reason) => Extend2 = extend2;

    public bool IsSuccess() => ErrorCode == ErrorCode.Success;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)ErrorCode);
        writer.Write(Reason);
        writer.Write(Extend);
        writer.Write(Extend2);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref ErrorCode);
        reader.Read(ref Reason);
        reader.Read(ref Extend);
        reader.Read(ref Extend2);
    }

    public bool Equals(Result? other) => other is not null && other.ErrorCode == ErrorCode;

    public override bool Equals(object? obj) => obj switch
    {
        Result r => Equals(r),
        ErrorCode c => c == ErrorCode,
        _ => false,
    };

    public bool Equals(ErrorCode code) => code == ErrorCode;

    public override int GetHashCode() => (int)ErrorCode;

    public override string ToString() =>
        $"{ErrorCode}, {Extend}, {Extend2}" + (string.IsNullOrEmpty(Reason) ? "" : Reason);

    public static bool operator ==(Result? a, ErrorCode b) => a is not null && a.ErrorCode == b;

    public static bool operator !=(Result? a, ErrorCode b) => !(a == b);

    // Ready-made results; made on demand so no caller can change another's.
    public static Result Success => new(ErrorCode.Success);
    public static Result InnerError => new(ErrorCode.InnerError);
    public static Result NetworkException => new(ErrorCode.NetworkException);
    public static Result Timeout => new(ErrorCode.Timeout);
    public static Result InvalidArgument => new(ErrorCode.InvalidArgument);
    public static Result LengthError => new(ErrorCode.LengthError);
    public static Result Unknown => new(ErrorCode.Unknown);
    public static Result Empty => new(ErrorCode.Empty);
    public static Result NotInitialized => new(ErrorCode.NotInitialized);
    public static Result NotSupported => new(ErrorCode.NotSupported);
    public static Result SystemError => new(ErrorCode.SystemError);
    public static Result NoPermission => new(ErrorCode.NoPermission);
    public static Result InvalidGameId => new(ErrorCode.InvalidGameId);
    public static Result InvalidToken => new(ErrorCode.InvalidToken);
    public static Result AccessTokenExpired => new(ErrorCode.AccessTokenExpired);
    public static Result RefreshTokenExpired => new(ErrorCode.RefreshTokenExpired);
    public static Result LoginFailed => new(ErrorCode.LoginFailed);
    public static Result NoConnection => new(ErrorCode.NoConnection);
    public static Result ConnectFailed => new(ErrorCode.ConnectFailed);
    public static Result IsConnecting => new(ErrorCode.IsConnecting);
    public static Result GcpError => new(ErrorCode.GcpError);
    public static Result PeerCloseConnection => new(ErrorCode.PeerCloseConnection);
    public static Result PeerStopSession => new(ErrorCode.PeerStopSession);
    public static Result PkgNotCompleted => new(ErrorCode.PkgNotCompleted);
    public static Result SendError => new(ErrorCode.SendError);
    public static Result RecvError => new(ErrorCode.RecvError);
    public static Result StayInQueue => new(ErrorCode.StayInQueue);
    public static Result SvrIsFull => new(ErrorCode.SvrIsFull);
    public static Result TokenSvrError => new(ErrorCode.TokenSvrError);
    public static Result AuthFailed => new(ErrorCode.AuthFailed);
    public static Result WebviewClosed => new(ErrorCode.WebviewClosed);
    public static Result WebviewPageEvent => new(ErrorCode.WebviewPageEvent);
    public static Result LeafNotFound => new(ErrorCode.LeafNotFound);
    public static Result Others => new(ErrorCode.Others);
}
