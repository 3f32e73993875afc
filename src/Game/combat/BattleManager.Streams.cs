using System.Buffers.Binary;
using System.IO.Compression;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;
using Engine;

namespace Game.Combat;

// Bulky player data arrives as a stream: a start announcing key, type and size, chunks, an end. The chunks are
// collected per key, the whole is un-gzipped and handed to the receiver of its type.
public sealed partial class BattleManager
{
    /// <summary>Announced sizes above this are refused: a malformed start must not claim gigabytes.</summary>
    public static long StreamSizeCap { get; set; } = 64L << 20;

    /// <summary>Decompressed output is cut off here, so a small stream cannot inflate without bound.</summary>
    public static long InflatedSizeCap => StreamSizeCap * 16;

    private const int TransferBufferSize = 4096;
    private const short KeptTypeMin = 101, KeptTypeMax = 110;

    public readonly Dictionary<short, byte[]> m_streamDataDict = new();
    public readonly Dictionary<short, uint> m_streamDataLenDict = new();
    public readonly Dictionary<short, short> m_streamResIdDataTypeIdDict = new();
    private readonly byte[] m_transferBytes = new byte[TransferBufferSize];

    private void OnStartStream(object[] a)
    {
        const EventDef id = EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA;
        if (!TryShort(a[0], out short key)) { Unconverted(id, 0, a[0]); return; }
        if (!TryShort(a[1], out short type)) { Unconverted(id, 1, a[1]); return; }
        if (!BattleArgs.TryUInt(a[2], out uint size)) { Unconverted(id, 2, a[2]); return; }
        // Whatever was open under the key is gone either way; a refused start leaves nothing its chunks could fill.
        m_streamDataDict.Remove(key);
        if (size > StreamSizeCap || size > Array.MaxLength)
        {
            Log.Error($"stream {key} (type {type}) announces {size} bytes, more than the {StreamSizeCap} allowed; refused");
            return;
        }
        byte[] buffer;
        try { buffer = new byte[size]; }
        catch (OutOfMemoryException)
        {
            Log.Error($"stream {key} (type {type}): {size} bytes cannot be allocated; refused");
            return;
        }
        m_streamDataDict[key] = buffer;
        m_streamDataLenDict[key] = 0;
        m_streamResIdDataTypeIdDict[key] = type;
    }

    private void OnStreamChunk(object[] a)
    {
        if (a[0] is not Game.Net.MemoryStream stream) { Unconverted(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, 0, a[0]); return; }
        if (stream.length() < 6) { stream.rpos = stream.wpos; WarnUnconverted(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, "the chunk ends inside its head"); return; }
        short key = stream.readInt16();
        int blobStart = stream.rpos;
        uint length = stream.readUint32();
        if (length > (uint)stream.length())
        {
            WarnUnconverted(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, $"stream {key}: a blob of {length} bytes in a message of {stream.length()}");
            stream.rpos = stream.wpos;
            return;
        }
        if (!m_streamDataDict.TryGetValue(key, out var buffer)) { stream.rpos += (int)length; return; }
        uint received = m_streamDataLenDict.GetValueOrDefault(key);
        if ((ulong)received + length > (ulong)buffer.Length)
        {
            stream.rpos += (int)length;
            WarnUnconverted(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, $"stream {key}: a chunk runs past the announced {buffer.Length} bytes; ignored");
            return;
        }
        stream.rpos = blobStart;
        stream.readBlobToArray(buffer, (int)received);
        m_streamDataLenDict[key] = received + length;
    }

    private void OnEndStream(object[] a)
    {
        if (!TryShort(a[0], out short key)) { Unconverted(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, 0, a[0]); return; }
        if (!m_streamResIdDataTypeIdDict.TryGetValue(key, out short type) || !m_streamDataDict.ContainsKey(key)) return;
        // These types are kept under their key until a start reuses it.
        if (type is >= KeptTypeMin and <= KeptTypeMax) return;
        m_streamDataDict.Remove(key, out var packed);
        if (Inflate(key, packed!) is not { } inflated) return;
        // A receiver's script error must not be lost in the bus: it is logged with the stream it came from.
        try { Route(key, type, inflated); }
        catch (Ravel.LuaException e) { Log.Error($"stream {key} (type {type}): its receiver failed: {e.Message}"); }
    }

    /// <summary>
    /// The whole gzip stream, or null (logged) when it is corrupt or inflates beyond the cap. The JSON types parse
    /// it where it lies; only the types handed on as bytes take a copy of their own.
    /// </summary>
    internal ReadOnlyMemory<byte>? Inflate(short key, byte[] packed)
    {
        try
        {
            using var gz = new GZipStream(new System.IO.MemoryStream(packed, writable: false), CompressionMode.Decompress);
            // Gzip JSON mostly inflates several times over; starting there saves the doublings on the way up.
            var output = new System.IO.MemoryStream((int)Math.Min(InflatedSizeCap, Math.Min((long)packed.Length * 8, 64L << 20)));
            long cap = InflatedSizeCap;
            int n;
            while ((n = gz.Read(m_transferBytes, 0, m_transferBytes.Length)) > 0)
            {
                if (output.Length + n > cap)
                {
                    Log.Error($"stream {key} inflates beyond {cap} bytes; dropped");
                    return null;
                }
                output.Write(m_transferBytes, 0, n);
            }
            return output.GetBuffer().AsMemory(0, (int)output.Length);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"stream {key} does not decompress: {e.Message}");
            return null;
        }
    }

    private void Route(short key, short type, ReadOnlyMemory<byte> inflated)
    {
        if (type is 1 or 2 or 3 or 4 or 11) { RouteJson(key, type, inflated); return; }
        RouteBytes(type, inflated.ToArray());
    }

    private static void RouteJson(short key, short type, ReadOnlyMemory<byte> bytes)
    {
        var users = DataUserInfoManager.Instance;
        switch (type)
        {
            case 1 or 2:
                if (Json(key, bytes, out var deco)) EventMgr.Instance.SendEvent(EventDef.EVENT_DECORATE_GETDECORATEDATAEND, [type, deco!]);
                break;
            case 3:
                if (!Json(key, bytes, out var members)) break;
                users.luaDataUserInfoManager?.GetGuildMemberList(members!);
                EventMgr.Instance.SendEvent(EventDef.EVENT_GUILD_ONGETMEMBERLIST, []);
                break;
            case 4:
                if (!Json(key, bytes, out var log)) break;
                users.luaDataUserInfoManager?.GetGuildEventLog(log!);
                EventMgr.Instance.SendEvent(EventDef.EVENT_GUILD_ONGETGUILDLOGLIST, []);
                break;
            case 11:
                if (Json(key, bytes, out var config)) users.onGetAllClientConfig(config);
                break;
        }
    }

    private static void RouteBytes(short type, byte[] bytes)
    {
        // The manager's player entity is not set on every road into the world; the player's view knows its entity.
        var views = ViewEntityManager.Instance;
        var lua = (views?.PlayerEntity ?? views?.Player?.m_entity as Avatar)?.luaAvatar;
        var users = DataUserInfoManager.Instance;
        switch (type)
        {
            case 5: lua?.onGetTopListInfo(bytes); break;
            case 6: lua?.onGetWarehouseData(bytes); break;
            case 7: lua?.onWarehouseSort(bytes); break;
            case 8: lua?.onGetBagData(bytes); break;
            case 9: lua?.onSortBagData(bytes); break;
            case 10: lua?.onGetTaskBagData(bytes); break;
            case 12: lua?.onGetTaskList(bytes); break;
            case 13: lua?.onGetPlayerCoinAuctionRecords(bytes); break;
            case 14: break;
            case 15: lua?.onGetPlayerGuildAuctionRecords(bytes); break;
            case 16: lua?.onGetItemCoinAuctionRecords(bytes); break;
            case 17: lua?.onGetSoulCardBagData(bytes); break;
            case 18: lua?.onGetBodySoulCardData(bytes); break;
            case 19: lua?.onGetBodyEquipData(bytes); break;
            case 21: lua?.onGetPetAdvProp(bytes); break;
            case 22: lua?.onGetShareFriendList(bytes); break;
            // Handed to the scripts as bytes; the host never runs what arrives here.
            case 23: users.luaDataUserInfoManager?.onGetHotfixData(bytes); break;
            case 24: lua?.onGetOtherAvatarEquipList(bytes); break;
            case 25: lua?.onGetOtherAvatarSoulCardInfo(bytes); break;
            default: lua?.OnHandleEndTransferStreamData(type, bytes); break;
        }
    }

    private static bool Json(short key, ReadOnlyMemory<byte> bytes, out object? value)
    {
        if (MyUtils.TryJsonToValue(bytes, out value)) return true;
        Log.Error($"stream {key} is no JSON; nothing delivered");
        return false;
    }

    private static bool TryShort(object? value, out short result)
    {
        if (BattleArgs.TryInt(value, out int i) && i is >= short.MinValue and <= short.MaxValue) { result = (short)i; return true; }
        result = 0;
        return false;
    }
}
