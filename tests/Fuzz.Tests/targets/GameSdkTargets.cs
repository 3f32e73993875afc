using System.Text;
using System.Text.Json;
using Brivo;
using Brivo.Tandrel;
using VarnelCloud.Common;
using VarnelCloud.Rusk.V20180321;
using VarnelCloud.Rusk.V20180321.Models;

namespace Fuzz.Tests.Targets;

/// <summary>
/// What the publisher's native libraries and cloud hand the game-services layer: every record kind's decoding,
/// message headers, frame-synchronisation frames decoded into reused records, and the cloud's JSON answers.
/// </summary>
public sealed class GameSdkTargets : IFuzzTargets
{
    // Every record kind that decodes outside input; the first input byte picks one.
    private static readonly Func<CastrelBufferBase>[] s_kinds =
    [
        () => new Result(), () => new HollinInitInfo(), () => new HollinCustomData(), () => new CategoryNode(), () => new LeafNode(),
        () => new NodeWrapper(), () => new TreeInfo(), () => new TreeCollection(), () => new HOllinRoleInfo(), () => new HOllinRoleCollection(),
        () => new HOllinAccountInfo(), () => new ZoneRouteInfo(), () => new ServerRouteInfo(), () => new NameRouteInfo(), () => new NameDataRouteInfo(),
        () => new Token(), () => new UserInfo(0, null), () => new WaitingInfo(), () => new PingResult(), () => new StringList(null),
        () => new QueueInitInfo(), () => new QueueStatusInfo(), () => new QueueFinishedInfo(), () => new InitializeInfo(0, null), () => new DetailNetworkInfo(),
        () => new ForlinInitInfo(), () => new FarlinInitInfo(0, null), () => new HalkInitInfo(), () => new ConnectedInfo(), () => new ConnectorResult(),
        () => new HalkConnectorInitInfo(), () => new HalkConnMessage(), () => new BrivoDNSResult(), () => new Brivo.Action(), () => new Qelm.CustomInfo(),
        () => new Qelm.UserInfo(), () => new TandrelInitializeInfo(), () => new TandrelCreateRoomInitInfo(), () => new TandrelResult(), () => new TandrelRoomUserCollection(),
        () => new FrameProfile(), () => new RelayData(), () => new FrameInfo(), () => new FrameCollection(),
    ];

    private static byte[] Encoded(CastrelBufferBase r) => r.Encode(out var b) ? b! : [];

    private static IEnumerable<byte[]> RecordCorpus()
    {
        var root = new CategoryNode { Id = 1, ParentId = -1, Name = "区", CustomData = new HollinCustomData { UserData = "u" } };
        var leaf = new LeafNode { Id = 2, ParentId = 1, Name = "s", Url = "h:1", CustomData = new HollinCustomData(), RoleCollection = new HOllinRoleCollection { RoleInfos = [new HOllinRoleInfo { RoleName = "r" }] } };
        var tree = new TreeInfo { NodeList = [new NodeWrapper { Type = TreeNodeType.Category, Category = root }, new NodeWrapper { Type = TreeNodeType.Leaf, Leaf = leaf }] };
        var samples = new List<CastrelBufferBase>
        {
            new Result(ErrorCode.Timeout, 1, 2, "why"), new TreeCollection { TreeList = [tree] }, tree, new NodeWrapper { Type = TreeNodeType.Leaf, Leaf = leaf },
            new QueueStatusInfo { Type = QueueStatusType.JoinQueue, CurPosition = 3, ErrMsg = "m" }, new QueueFinishedInfo { Token = "t", JoinTime = "j", PassTime = "p" },
            new HalkConnMessage { ServiceName = "chat", MD = new() { ["k"] = "v" } }, new HalkConnectorInitInfo { OpenID = "o", ClientMD = new() { ["a"] = "b" } },
            new BrivoDNSResult { IPNum = 2, IPList = "a;b" }, new StringList(["a", "b"]), new Qelm.CustomInfo { KVInfo = new() { ["k"] = "v" } },
            new FrameCollection { Frames = [Frame()] }, new TandrelRoomUserCollection { RoomUserCollection = ["u1"] },
        };
        for (int k = 0; k < s_kinds.Length; k++)
        {
            var sample = samples.FirstOrDefault(s => s.GetType() == s_kinds[k]().GetType()) ?? s_kinds[k]();
            yield return [(byte)k, .. Encoded(sample)];
        }
    }

    private static FrameInfo Frame()
    {
        var f = new FrameInfo { FrameId = 4, ValidDataCount = 2 };
        f.DataCollection.Add(new RelayData { PlayerId = 1, dataLength = 3 });
        f.DataCollection.Add(new RelayData { PlayerId = 2, Flag = RelayDataFlag.PlayerStatus });
        return f;
    }

    private static readonly string[] s_answers =
    [
        "{\"Response\":{\"TargetText\":\"x\",\"Source\":\"en\",\"Target\":\"fr\",\"RequestId\":\"r\"}}",
        "{\"Response\":{\"Error\":{\"Code\":\"AuthFailure\",\"Message\":\"m\"},\"RequestId\":\"r\"}}",
        "{\"Response\":{\"Source\":\"en\",\"TargetTextList\":[\"a\",\"b\"],\"RequestId\":\"r\"}}",
        "{\"Response\":{\"ImageRecord\":{\"Value\":[{\"SourceText\":\"a\",\"X\":1}]}}}",
        "{\"Response\":{\"Data\":{\"TaskId\":\"t\",\"Progress\":50}}}",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("sdk-records", RecordCorpus, input =>
        {
            if (input.Length == 0) return;
            var record = s_kinds[input[0] % s_kinds.Length]();
            if (record.Decode(input[1..]))
            {
                // What decoded encodes again and reads back the same.
                var again = Encoded(record);
                var copy = s_kinds[input[0] % s_kinds.Length]();
                if (!copy.Decode(again)) throw new InvalidOperationException("a decoded record does not decode after encoding");
            }
        })
        { TestInputs = 4000, MaxLength = 2048 };

        // Each record kind nested in another, as the directory's trees nest nodes and leaves their data: whatever fails
        // alone must fail the record around it too, or the outer one reads on from the bytes the inner one left.
        yield return new FuzzTarget("sdk-nested-records", NestedCorpus, input =>
        {
            if (input.Length == 0) return;
            var kind = s_kinds[input[0] % s_kinds.Length];
            var data = input[1..];
            bool outer = new Around(kind()).Decode(data);
            bool alone = data.Length == 0 || kind().Decode(data);
            if (outer && !alone) throw new InvalidOperationException("a nested record that fails alone left its outer record decoded");
        })
        { TestInputs = 3000, MaxLength = 2048 };

        // What a message connector reads: a peer's message as the library hands it over (its header and payload,
        // framed as on the link), into a message of a 64-byte buffer. A length it reports must fit that buffer.
        yield return new FuzzTarget("halk-connector-frames", HalkFrameCorpus, () => SharedState.Open(() => new HalkFixture(), f => input =>
        {
            if (input.Length < 4) return;
            int hl = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(input);
            if (hl < 0 || hl > input.Length - 4) return;
            f.Library.Header = input.AsSpan(4, hl).ToArray();
            f.Library.Payload = input.AsSpan(4 + hl).ToArray();
            var msg = new HalkConnMessage(64);
            if (f.Connector.Read(msg) && msg.Len is < 0 or > 64) throw new InvalidOperationException($"a message of {msg.Len} bytes in a 64-byte buffer was handed on");
        }))
        { TestInputs = 1500, MaxLength = 1024 };

        // The packaged SDK settings file: read whatever it holds, never throwing, with every value a text.
        yield return new FuzzTarget("sdk-settings-file", () =>
            [
                Encoding.UTF8.GetBytes("""{"queue_url":"tcp://127.0.0.1:9101","queue_appid":"sample","pexa_game_id":4242,"voice_server":"127.0.0.1:9300"}"""),
                Encoding.Latin1.GetBytes("{\"queue_url\":\"tcp://\x80host:1\",\"queue\xC3\":\"x\"}"),
                Encoding.UTF8.GetBytes("""{"queue_url":"\ud800"}"""),
            ],
            input =>
            {
                foreach (var (k, v) in BrivoSettings.Parse(input))
                    if (k is null || v is null) throw new InvalidOperationException("a setting without a text");
            })
        { TestInputs = 2000, MaxLength = 1024, Tokens = JsonTargets.JsonTokens };

        yield return new FuzzTarget("sdk-halk-header", () => RecordCorpus().Where(b => b[0] == 31).Select(b => b[1..]), input =>
        {
            var msg = new HalkConnMessage(16);
            msg.Decode(input);
        })
        { TestInputs = 2000, MaxLength = 4096 };

        yield return new FuzzTarget("sdk-frame-sync", () => [Encoded(Frame()), Encoded(new FrameCollection { Frames = [Frame(), Frame()] })], () =>
        {
            // One frame reused for every input, as the frame stream reuses its records.
            var frame = new FrameInfo();
            var frames = new FrameCollection();
            return new FuzzSession(input =>
            {
                frame.Decode(input);
                frames.Decode(input);
                if (frame.ValidDataCount > frame.DataCollection.Count) throw new InvalidOperationException("more valid inputs than entries");
                var copy = new FrameInfo();
                frame.CopyTo(copy);
                frame.Clone();
            });
        })
        { TestInputs = 3000, MaxLength = 8192 };

        yield return new FuzzTarget("cloud-answer", () => s_answers.Select(Encoding.UTF8.GetBytes), input =>
        {
            var text = Encoding.UTF8.GetString(input);
            try
            {
                AbstractClient.CheckAnswer(text);
                RuskClient.Parse<TextTranslateResponse>(text);
                RuskClient.Parse<TextTranslateBatchResponse>(text);
                RuskClient.Parse<ImageTranslateResponse>(text);
                RuskClient.Parse<GetFileTranslateResponse>(text);
            }
            catch (Exception ex) when (ex is JsonException or VarnelCloudSDKException)
            {
                // The documented refusals: the parser's error for a text that is not JSON, the client's for the rest.
            }
        })
        { TestInputs = 3000, MaxLength = 2048, Tokens = ["\"Response\""u8.ToArray(), "\"Error\""u8.ToArray(), "null"u8.ToArray(), "{"u8.ToArray(), "["u8.ToArray()] };
    }

    // An outer record around one record of any kind, with a field of its own after it.
    private sealed class Around(CastrelBufferBase inner) : CastrelBufferBase
    {
        public int Tail;

        public override void WriteTo(CastrelBufferWriter w)
        {
            w.Write(inner);
            w.Write(Tail);
        }

        public override void ReadFrom(CastrelBufferReader r)
        {
            r.Read(inner);
            r.Read(ref Tail);
        }
    }

    // The record samples, and one whose last text claims more bytes than follow: alone it fails, and a record
    // around it read its own field out of that text.
    private static IEnumerable<byte[]> NestedCorpus()
    {
        foreach (var sample in RecordCorpus()) yield return sample;
        int kind = Array.FindIndex(s_kinds, k => k() is QueueFinishedInfo);
        var cut = Encoded(new QueueFinishedInfo { Token = "t", JoinTime = "j", PassTime = "abcdefgh" });
        int count = cut.AsSpan().LastIndexOf("abcdefgh"u8) - 4;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(cut.AsSpan(count), 100);
        yield return [(byte)kind, .. cut];
    }

    private static byte[] HalkFrame(HalkConnMessage header, byte[] payload)
    {
        var h = Encoded(header);
        var frame = new byte[4 + h.Length + payload.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, h.Length);
        h.CopyTo(frame, 4);
        payload.CopyTo(frame, 4 + h.Length);
        return frame;
    }

    // A message as a peer answers one, and the lying lengths of the issue: 2^24 and below 0 for a 64-byte buffer.
    private static IEnumerable<byte[]> HalkFrameCorpus()
    {
        yield return HalkFrame(new HalkConnMessage { Len = 5, ServiceName = "re:chat", MD = new() { ["from"] = "peer" } }, "hello"u8.ToArray());
        yield return HalkFrame(new HalkConnMessage { Len = 1 << 24, ServiceName = "re:chat" }, "hello"u8.ToArray());
        yield return HalkFrame(new HalkConnMessage { Len = -1, ServiceName = "re:chat" }, []);
    }

    // The library hands over the one message it was given, as the desktop library hands over a peer's.
    private sealed class FrameLibrary : Game.Services.Sdk.DesktopBrivoNative
    {
        public byte[] Header = [];
        public byte[] Payload = [];

        public override bool brivo_halkconnector_readData(ulong id, byte[]? payload, ref int payloadSize, byte[] header, ref int headerSize)
        {
            if (Header.Length > Math.Min(headerSize, header.Length) || Payload.Length > Math.Min(payloadSize, payload?.Length ?? 0)) return false;
            Header.CopyTo(header, 0);
            Payload.CopyTo(payload!, 0);
            (headerSize, payloadSize) = (Header.Length, Payload.Length);
            return true;
        }
    }

    private sealed class HalkFixture : IDisposable
    {
        public readonly FrameLibrary Library = new();
        public readonly Game.Tests.Services.Sdk.SdkRig Rig;
        public readonly IHalkConnector Connector;

        public HalkFixture()
        {
            Rig = new Game.Tests.Services.Sdk.SdkRig(Library);
            IBrivo.Instance.Initialize(new InitializeInfo(7, "0123456789abcdef0123456789abcdef"));
            Connector = IBrivo.Instance.CreateHalkConnector(false);
        }

        public void Dispose()
        {
            IBrivo.Instance.DestroyHalkConnector(Connector);
            Rig.Dispose();
        }
    }
}
