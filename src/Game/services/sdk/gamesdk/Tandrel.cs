/*
 * Defines the records, status codes and service contract of a frame-synchronised session. Each
 * record serialises itself through a WriteTo and ReadFrom pair whose calls name no field, so both
 * must handle the same fields in the same order. A FrameCollection holds FrameInfo entries, which
 * hold RelayData entries that are reused from one decode to the next; ValidDataCount, not the
 * list's length, says how many belong to the current frame. Tandreler.Instance finds the service's
 * implementation by reflection and hands out that one object, whose callbacks receive a
 * TandrelResult or a FrameCollection.
 */
namespace Brivo.Tandrel;

[Flags]
public enum RelayDataFlag { PlayerStatus = 1 }

/// <summary>
/// The numbers themselves are written to the buffer by TandrelResult, so renumbering a member
/// changes what the other side reads. Success is 0, the default of the enum.
/// </summary>
public enum TandrelErrorCode
{
    Success = 0, ConnectFailed = 1, NetowrkException = 2, Timeout = 3, Unknown = 4, SessionStop = 5, ServerFull = 6,
    StayInQueue = 7, RoomNotFound = 8, UserNotFound = 9, AuthFailed = 10, LogoutNotFinished = 11, Uninitialized = 12,
    LastLoginNotFinished = 13, AlreadyLogged = 14, BusinessError = 100,
}

/// <summary>
/// UpdateAll is the two single options combined (1 | 2 = 3), although the enum is not marked as
/// flags.
/// </summary>
public enum TandrelManualUpdateOption { NotSet = 0, UpdateCallback = 1, UpdateLoop = 2, UpdateAll = 3 }

public enum TandrelStatus { Uninitialized = 0, Idle = 1, Logining = 2, Logined = 3, Logouting = 4 }

public enum TandrelState { Fighting = 0, Reconnecting = 1, Reconnected = 2, StayInQueue = 3, Error = 4 }

[Flags]
public enum TandrelInputFlag { None = 0, Subscribe = 1, DuplicateUpstream = 16 }

/// <summary>
/// Values combine by bit: Subscribe with DownstreamReliable is 1 | 64 = 65. Subscribe and
/// DuplicateUpstream have the same bits as in TandrelInputFlag, but 2, 32 and 64 are defined only
/// here.
/// </summary>
[Flags]
public enum TandrelBroadcastFlag { None = 0, Subscribe = 1, GameServerOnly = 2, DuplicateUpstream = 16, DuplicateDownstream = 32, DownstreamReliable = 64 }

/// <summary>One player's input within a frame; its payload buffer is fixed and reused.</summary>
public sealed class RelayData : CastrelBufferBase
{
    public const int DataCapacity = 1024;

    public int PlayerId;
    public RelayDataFlag Flag;
    public int DelayMS;
    /// <summary>
    /// Only the first dataLength bytes belong to the current input; what follows may be left over
    /// from an earlier one, so readers must go by dataLength and not by the array's length.
    /// </summary>
    public byte[] data = new byte[DataCapacity];
    public int dataLength;
    public int SequenceId;

    /// <summary>
    /// Tests bit 0 alone, so further flag bits do not disturb the answer: a Flag of 1 or 3 is
    /// online, 0 or 2 is not.
    /// </summary>
    public bool IsPlayerOnline() => ((int)Flag & 1) != 0;

    /// <summary>
    /// The copy gets a payload buffer of its own, so a later decode into this record leaves it
    /// unchanged.
    /// </summary>
    public RelayData Clone()
    {
        var r = new RelayData();
        CopyTo(r);
        return r;
    }

    /// <summary>
    /// Overwrites an existing record without allocating. Just dataLength bytes are copied, so older
    /// bytes past that point stay in dest: copying 10 bytes over a 50-byte payload leaves bytes 10
    /// to 49 as they were, outside the new dataLength.
    /// </summary>
    public void CopyTo(RelayData dest)
    {
        dest.PlayerId = PlayerId;
        dest.Flag = Flag;
        dest.DelayMS = DelayMS;
        dest.dataLength = dataLength;
        dest.SequenceId = SequenceId;
        if (dataLength > 0) Array.Copy(data, dest.data, dataLength);
    }

    /// <summary>
    /// Copies the payload out and returns its length. The caller's buffer must hold at least
    /// dataLength bytes, or Array.Copy throws; DataCapacity is enough for a payload that fits this
    /// record's own buffer. A null buffer gives 0, the same answer as an empty payload.
    /// </summary>
    public int PeekData(byte[]? buffer)
    {
        if (buffer is null) return 0;
        if (dataLength >= 1) Array.Copy(data, buffer, dataLength);
        return dataLength;
    }

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(PlayerId);
        writer.Write((int)Flag);
        writer.Write(DelayMS);
        // The length goes along with the array because the buffer has a fixed size and is usually
        // longer than the payload.
        writer.Write(data, dataLength);
        writer.Write(SequenceId);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref PlayerId);
        reader.ReadEnum(ref Flag);
        reader.Read(ref DelayMS);
        // The payload goes into the record's own buffer: a count of 1,024 or more cannot fit and fails the decode.
        dataLength = reader.ReadInto(data);
        reader.Read(ref SequenceId);
    }
}

/// <summary>One logic frame: its valid entries first, further entries kept for reuse.</summary>
public sealed class FrameInfo : CastrelBufferBase
{
    public int FrameId;
    public int RecvTickMS;
    /// <summary>
    /// Entries from this index on are spare objects from earlier frames. Loops over DataCollection
    /// must stop here, or they take old inputs for current ones.
    /// </summary>
    public int ValidDataCount;
    public List<RelayData> DataCollection = new();

    /// <summary>
    /// Drops the spare entries too, so the next decode into this frame allocates its RelayData
    /// objects, each with a new buffer, again.
    /// </summary>
    public void Clear()
    {
        FrameId = RecvTickMS = ValidDataCount = 0;
        DataCollection.Clear();
    }

    /// <summary>
    /// Deep copy: the entries are cloned, spare ones included, so the two frames share no payload
    /// buffer.
    /// </summary>
    public FrameInfo Clone()
    {
        var f = new FrameInfo { FrameId = FrameId, RecvTickMS = RecvTickMS, ValidDataCount = ValidDataCount };
        foreach (var d in DataCollection)
            if (d is not null) f.DataCollection.Add(d.Clone());
        return f;
    }

    /// <summary>
    /// Fills a frame the caller owns and can use again. Its list only grows: copying a frame of 2
    /// valid entries into one that holds 5 leaves 5 objects there with ValidDataCount at 2. A null
    /// dest is ignored.
    /// </summary>
    public void CopyTo(FrameInfo? dest)
    {
        if (dest is null) return;
        dest.FrameId = FrameId;
        dest.RecvTickMS = RecvTickMS;
        dest.ValidDataCount = ValidDataCount;
        dest.DataCollection ??= new List<RelayData>();
        while (dest.DataCollection.Count < ValidDataCount) dest.DataCollection.Add(new RelayData());
        for (int i = 0; i < ValidDataCount && i < DataCollection.Count; i++)
            if (DataCollection[i] is { } src) src.CopyTo(dest.DataCollection[i]);
    }

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(FrameId);
        writer.Write(RecvTickMS);
        writer.Write(ValidDataCount);
        // Spare entries stay out of the output; the second bound keeps the index inside the list
        // when ValidDataCount is larger than the list.
        for (int i = 0; i < ValidDataCount && i < DataCollection.Count; i++) writer.Write(DataCollection[i]);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref FrameId);
        reader.Read(ref RecvTickMS);
        int count = 0;
        reader.Read(ref count);
        // Entries are made as they are decoded, so a count the bytes do not hold makes nothing; an entry that
        // does not decode (a payload past its buffer) fails the frame.
        int decoded = 0;
        for (int i = 0; i < count && !reader.IsEof(); i++)
        {
            // An entry left from an earlier frame is decoded over in place; a new one is made only
            // when this frame has more inputs than the list has ever held since it was last
            // cleared.
            if (i >= DataCollection.Count) DataCollection.Add(new RelayData());
            if (!DataCollection[i].Decode(reader)) throw new CastrelBufferException("a frame input does not decode");
            decoded++;
        }
        // Counts what was really decoded. An announced count of 3 with bytes for 2 gives min(2, 3)
        // = 2; a negative count skips the loop and gives min(0, 0) = 0.
        ValidDataCount = Math.Min(decoded, Math.Max(count, 0));
    }
}

public sealed class FrameCollection : CastrelBufferBase
{
    public List<FrameInfo>? Frames = new();

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(Frames);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref Frames);
}

/// <summary>Timing statistics of one frame.</summary>
public sealed class FrameProfile : CastrelBufferBase
{
    /// <summary>
    /// The writer and reader overloads follow from each field's type, so changing a type here
    /// changes the encoded form as well. The 16-bit fields hold at most 65,535, which in
    /// milliseconds is a little over 65 seconds.
    /// </summary>
    public uint frameID;
    public bool alreadyPeeked;
    public byte inputCount;
    public uint minInputSeqID;
    public uint maxInputSeqID;
    public uint lostInputCount;
    public uint lostFrameCount;
    public int inputIntervalMS;
    public int recvIntervalMS;
    public int peekIntervalMS;
    public ushort recvTimeMS;
    public ushort peekTimeMS;
    public ushort inputQueueLen;
    public ushort inputQueueValidLen;
    public ushort recvQueueLen;
    public ushort recvQueueValidLen;
    public ushort peekQueueLen;
    public ushort peekQueueValidLen;
    public ushort inputSpeedMS;
    public ushort recvSpeedMS;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(frameID);
        writer.Write(alreadyPeeked);
        writer.Write(inputCount);
        writer.Write(minInputSeqID);
        writer.Write(maxInputSeqID);
        writer.Write(lostInputCount);
        writer.Write(lostFrameCount);
        writer.Write(inputIntervalMS);
        writer.Write(recvIntervalMS);
        writer.Write(peekIntervalMS);
        writer.Write(recvTimeMS);
        writer.Write(peekTimeMS);
        writer.Write(inputQueueLen);
        writer.Write(inputQueueValidLen);
        writer.Write(recvQueueLen);
        writer.Write(recvQueueValidLen);
        writer.Write(peekQueueLen);
        writer.Write(peekQueueValidLen);
        writer.Write(inputSpeedMS);
        writer.Write(recvSpeedMS);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref frameID);
        reader.Read(ref alreadyPeeked);
        reader.Read(ref inputCount);
        reader.Read(ref minInputSeqID);
        reader.Read(ref maxInputSeqID);
        reader.Read(ref lostInputCount);
        reader.Read(ref lostFrameCount);
        reader.Read(ref inputIntervalMS);
        reader.Read(ref recvIntervalMS);
        reader.Read(ref peekIntervalMS);
        reader.Read(ref recvTimeMS);
        reader.Read(ref peekTimeMS);
        reader.Read(ref inputQueueLen);
        reader.Read(ref inputQueueValidLen);
        reader.Read(ref recvQueueLen);
        reader.Read(ref recvQueueValidLen);
        reader.Read(ref peekQueueLen);
        reader.Read(ref peekQueueValidLen);
        reader.Read(ref inputSpeedMS);
        reader.Read(ref recvSpeedMS);
    }
}

public sealed class TandrelInitializeInfo : CastrelBufferBase
{
    /// <summary>
    /// 102,400 is 100 times 1,024.
    /// </summary>
    public int MaxBufferSize = 102400;
    public int StartFrameId;
    public TandrelManualUpdateOption ManualUpdateOption;
    public bool IsTcpCritical;
    public int MaxHistorySize;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(MaxBufferSize);
        writer.Write(StartFrameId);
        writer.Write((object)ManualUpdateOption);
        writer.Write(IsTcpCritical);
        writer.Write(MaxHistorySize);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref MaxBufferSize);
        reader.Read(ref StartFrameId);
        reader.ReadEnum(ref ManualUpdateOption);
        reader.Read(ref IsTcpCritical);
        reader.Read(ref MaxHistorySize);
    }
}

public sealed class TandrelCreateRoomInitInfo : CastrelBufferBase
{
    public int UserCount;
    /// <summary>
    /// An interval of 66 milliseconds gives about 15 frames a second (1000 / 66 = 15.2).
    /// </summary>
    public int FrameIntervalTimeMs = 66;
    public int WaitTimeMs;
    public bool AutoStartFrame;
    public string? BusinessId;
    public string? BusinessKey;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(UserCount);
        writer.Write(FrameIntervalTimeMs);
        writer.Write(WaitTimeMs);
        writer.Write(AutoStartFrame);
        writer.Write(BusinessId);
        writer.Write(BusinessKey);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref UserCount);
        reader.Read(ref FrameIntervalTimeMs);
        reader.Read(ref WaitTimeMs);
        reader.Read(ref AutoStartFrame);
        reader.Read(ref BusinessId);
        reader.Read(ref BusinessKey);
    }
}

public sealed class TandrelResult : CastrelBufferBase
{
    public TandrelErrorCode Error;
    public string? Reason;
    public int ExtCode;
    public int ExtCode2;

    /// <summary>
    /// Looks at Error alone; ExtCode, ExtCode2 and Reason have no say. A result whose Error was
    /// never set counts as success, since Success is 0.
    /// </summary>
    public bool IsSuccess() => Error == TandrelErrorCode.Success;

    public override string ToString() => $"{Error}, {ExtCode}, {ExtCode2}, {Reason}";

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)Error);
        writer.Write(Reason);
        writer.Write(ExtCode);
        writer.Write(ExtCode2);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref Error);
        reader.Read(ref Reason);
        reader.Read(ref ExtCode);
        reader.Read(ref ExtCode2);
    }
}

public sealed class TandrelRoomUserCollection : CastrelBufferBase
{
    /// <summary>
    /// Nullable because the reader takes the field by reference and may replace it, which is why
    /// Clear checks for null first.
    /// </summary>
    public List<string>? RoomUserCollection = new();

    public void Clear() => RoomUserCollection?.Clear();

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(RoomUserCollection);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref RoomUserCollection);
}

public delegate void TandrelStateChangedHandler(TandrelState state, TandrelResult result);

public delegate void TandrelBroadcastHandler(FrameCollection frames);

/// <summary>
/// The login, logout and ready handlers have the same signature but are separate types: one method
/// can serve all three, while a delegate made as one type cannot be passed as another.
/// </summary>
public delegate void LoginEventHandler(TandrelResult result);

public delegate void LogoutEventHandler(TandrelResult result);

public delegate void ReadyEventHandler(TandrelResult result);

/// <summary>The frame-synchronisation service; its implementation is found by class name.</summary>
public abstract class Tandreler : CastrelObject
{
    /// <summary>
    /// The class is known only by this text, so renaming or moving the implementation needs the
    /// same change here; the compiler will not notice a mismatch, and Instance would simply return
    /// null.
    /// </summary>
    public const string ImplementationName = "Brivo.Tandrel.TandrelImpl";

    private static Tandreler? instance;
    /// <summary>
    /// Set at the first lookup and not cleared in this class, so a failed search is not repeated on
    /// each read of Instance.
    /// </summary>
    private static bool s_looked;

    /// <summary>
    /// Null means there is no usable implementation, so callers must check before they use the
    /// service. The class must be in this assembly, derive from Tandreler and have a public
    /// constructor without parameters; if any of these is not met, the result is null.
    /// </summary>
    public static Tandreler? Instance
    {
        get
        {
            if (instance is not null || s_looked) return instance;
            // Marked before the search, so even a constructor that throws is run only once; reads
            // after that return null.
            s_looked = true;
            var t = typeof(Tandreler).Assembly.GetType(ImplementationName);
            if (t is not null && t.GetConstructor(Type.EmptyTypes) is { } ctor && ctor.Invoke(null) is Tandreler impl) instance = impl;
            return instance;
        }
    }

    public abstract event TandrelStateChangedHandler StateChangedEvent;
    public abstract event TandrelBroadcastHandler BroadcastEvent;
    public abstract uint PlayerID { get; }
    public abstract bool HasLogined { get; }
    public abstract bool HasStarted { get; }
    public abstract TandrelStatus GetStatus();
    public abstract bool Initialize(TandrelInitializeInfo initInfo);
    public abstract void Login(byte[] accessInfo, LoginEventHandler callback);
    public abstract void Logout(LogoutEventHandler callback);
    public abstract void Ready(ReadyEventHandler callback);
    public abstract bool ReconnectManually();
    public abstract bool Input(byte[] data, bool rawUdp, TandrelInputFlag flag);
    public abstract bool Input(byte[] data, int len, bool rawUdp, TandrelInputFlag flag);
    /// <summary>
    /// A null return is part of the contract, so callers must test for it before they use the
    /// frame.
    /// </summary>
    public abstract FrameInfo? PopFrame();
    public abstract bool ReadFrame(FrameInfo frame);
    public abstract bool SendBroadcast(byte[] data, int len, bool rawUdp, TandrelBroadcastFlag flag);
    public abstract int GetCurrentMaxFrameId();
    public abstract uint GetLastInputSeqId();
    public abstract void SetStartFrame(int frameId);
    public abstract void GetSpeed(int udp, int tcp);
    public abstract bool SetUserData(string key, string value);
    public abstract void NotifyLoadingBegin();
    public abstract void NotifyLoadingEnd();
    public abstract void GetFlowStat(uint incomingBytes, uint outgoingBytes);
}
