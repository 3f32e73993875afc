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
}
