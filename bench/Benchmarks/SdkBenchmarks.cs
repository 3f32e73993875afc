using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Brivo;
using Game.Services.Sdk;
using VarnelCloud.Common;
using VarnelCloud.Common.Profile;
using VarnelCloud.Rusk.V20180321;
using VarnelCloud.Rusk.V20180321.Models;

namespace Benchmarks;

/// <summary>
/// Encoding and decoding 10,000 directory leaves through the record codec into a reused stream and reused
/// records, beside a raw big-endian writer and reader of the same fields (goal: at most 1.5 times the raw
/// mean; no allocation but the decoded texts, which the raw reader makes as well).
/// </summary>
[MemoryDiagnoser]
public class SdkCodecBenchmarks
{
    private const int Count = 10_000;
    private LeafNode[] m_leaves = null!;
    private LeafNode[] m_into = null!;
    private byte[][] m_encoded = null!;
    private readonly CastrelBufferWriter m_writer = new(256);
    private readonly CastrelBufferReader m_reader = new();
    private readonly byte[] m_raw = new byte[256];

    [GlobalSetup]
    public void Setup()
    {
        m_leaves = new LeafNode[Count];
        m_into = new LeafNode[Count];
        m_encoded = new byte[Count][];
        for (int i = 0; i < Count; i++)
        {
            m_leaves[i] = new LeafNode
            {
                Id = i, ParentId = 1, Name = "server " + i, Tag = TreeNodeTag.Hot, Flag = TreeNodeFlag.Fine, Url = "10.0.0." + (i % 250) + ":20013",
                CustomData = new HollinCustomData { Attr1 = i, Attr2 = 2 }, RoleCollection = new HOllinRoleCollection { RoleInfos = [] },
            };
            m_leaves[i].Encode(out m_encoded[i]);
            m_into[i] = new LeafNode { CustomData = new HollinCustomData(), RoleCollection = new HOllinRoleCollection { RoleInfos = [] } };
        }
    }

    [Benchmark(Baseline = true)]
    public int RawEncode()
    {
        int total = 0;
        foreach (var l in m_leaves)
        {
            var b = m_raw.AsSpan();
            int n = 0;
            BinaryPrimitives.WriteInt32BigEndian(b[n..], 1); n += 4;
            BinaryPrimitives.WriteInt32BigEndian(b[n..], l.Id); n += 4;
            BinaryPrimitives.WriteInt32BigEndian(b[n..], l.ParentId); n += 4;
            n += RawText(b[n..], l.Name);
            BinaryPrimitives.WriteInt32BigEndian(b[n..], (int)l.Tag); n += 4;
            BinaryPrimitives.WriteInt32BigEndian(b[n..], l.CustomData!.Attr1); n += 4;
            BinaryPrimitives.WriteInt32BigEndian(b[n..], l.CustomData.Attr2); n += 4;
            n += RawText(b[n..], l.CustomData.UserData);
            BinaryPrimitives.WriteInt32BigEndian(b[n..], (int)l.Flag); n += 4;
            n += RawText(b[n..], l.Url);
            BinaryPrimitives.WriteInt32BigEndian(b[n..], 0); n += 4;
            total += n;
        }
        return total;
    }

    private static int RawText(Span<byte> b, string? s)
    {
        int n = s is null ? 0 : Encoding.UTF8.GetBytes(s, b[4..]);
        BinaryPrimitives.WriteInt32BigEndian(b, n);
        return n + 4;
    }

    [Benchmark]
    public int CodecEncode()
    {
        int total = 0;
        foreach (var l in m_leaves)
        {
            m_writer.Reset();
            l.Encode(m_writer);
            total += m_writer.Length;
        }
        return total;
    }

    [Benchmark]
    public int RawDecode()
    {
        int total = 0;
        for (int i = 0; i < Count; i++)
        {
            ReadOnlySpan<byte> b = m_encoded[i];
            var l = m_into[i];
            int n = 4;
            l.Id = BinaryPrimitives.ReadInt32BigEndian(b[n..]); n += 4;
            l.ParentId = BinaryPrimitives.ReadInt32BigEndian(b[n..]); n += 4;
            l.Name = RawRead(b, ref n);
            l.Tag = (TreeNodeTag)BinaryPrimitives.ReadInt32BigEndian(b[n..]); n += 4;
            l.CustomData!.Attr1 = BinaryPrimitives.ReadInt32BigEndian(b[n..]); n += 4;
            l.CustomData.Attr2 = BinaryPrimitives.ReadInt32BigEndian(b[n..]); n += 4;
            l.CustomData.UserData = RawRead(b, ref n);
            l.Flag = (TreeNodeFlag)BinaryPrimitives.ReadInt32BigEndian(b[n..]); n += 4;
            l.Url = RawRead(b, ref n);
            l.RoleCollection!.RoleInfos!.Clear(); n += 4;
            total += n;
        }
        return total;
    }

    private static string? RawRead(ReadOnlySpan<byte> b, ref int n)
    {
        int len = BinaryPrimitives.ReadInt32BigEndian(b[n..]);
        n += 4;
        if (len < 1) return null;
        var s = Encoding.UTF8.GetString(b.Slice(n, len));
        n += len;
        return s;
    }

    [Benchmark]
    public int CodecDecode()
    {
        int total = 0;
        for (int i = 0; i < Count; i++)
        {
            m_reader.Reset(m_encoded[i]);
            m_into[i].Decode(m_reader);
            total += m_reader.Position;
        }
        return total;
    }
}

/// <summary>The registry's per-frame pass with 100 registered objects and nothing to deliver (goal: under 5 µs, no allocation).</summary>
[MemoryDiagnoser]
public class SdkFramePassBenchmarks
{
    private sealed class Idle() : CastrelObject(true, true);

    private readonly List<Idle> m_objects = new();

    [GlobalSetup]
    public void Setup()
    {
        BrivoNative.Module = new DesktopBrivoNative();
        _ = Quisp.Instance;
        for (int i = 0; i < 100; i++) m_objects.Add(new Idle());
    }

    [Benchmark]
    public void FramePass() => CastrelObjectManager.Instance.FrameUpdate(1 / 60f);
}

/// <summary>
/// Signing the game's translation request in the form scheme beside raw HMAC-SHA256 over the same canonical text
/// made once (goal: at most 1.3 times the raw mean). <see cref="RawFormSignature"/> does the scheme's whole work the
/// plain way: the same parameter table with a fresh nonce and time stamp, sorted by ordinal key, joined into the
/// text, signed, and the signature added. <see cref="RawHmacKeyed"/> is the raw HMAC with its key prepared once, as
/// the scheme keeps it, so the rest of the scheme's cost shows against it. Each call signs
/// <see cref="Batch"/> times, long enough for the interleaved runner (-- --interleaved SigningBenchmarks 3000) to
/// time one call at a time on a busy machine.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 40)]
public class SigningBenchmarks
{
    public const int Batch = 32;

    private RuskClient m_v1 = null!;
    private string m_plain = null!;
    private readonly TextTranslateRequest m_request = new() { SourceText = "hello world", Source = "auto", Target = "en", ProjectId = 0 };
    private readonly byte[] m_key = "secret"u8.ToArray();
    private IncrementalHash m_keyed = null!;

    [GlobalSetup]
    public void Setup()
    {
        var p = new ClientProfile(ClientProfile.SIGN_SHA256);
        p.HttpProfile.Endpoint = "tmt.example.com";
        m_v1 = new RuskClient(new Credential { SecretId = "AKIDEXAMPLE", SecretKey = "secret" }, "ap-example", p);
        var param = m_v1.BuildParam(m_request, "TextTranslate");
        param.Remove("Signature");
        m_plain = SignHelper.MakeSignPlainText(new SortedDictionary<string, string>(param, StringComparer.Ordinal), "POST", "tmt.example.com", "/");
        m_keyed = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, m_key);
    }

    [GlobalCleanup]
    public void Cleanup() => m_keyed.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public string RawHmacOnly()
    {
        string s = "";
        for (int i = 0; i < Batch; i++) s = Convert.ToBase64String(HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(m_plain)));
        return s;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public string RawHmacKeyed()
    {
        string s = "";
        for (int i = 0; i < Batch; i++)
        {
            m_keyed.AppendData(Encoding.UTF8.GetBytes(m_plain));
            s = Convert.ToBase64String(m_keyed.GetHashAndReset());
        }
        return s;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Dictionary<string, string> RawFormSignature()
    {
        Dictionary<string, string> p = null!;
        for (int i = 0; i < Batch; i++) p = RawForm();
        return p;
    }

    private Dictionary<string, string> RawForm()
    {
        var r = m_request;
        var param = new Dictionary<string, string>(16, StringComparer.Ordinal)
        {
            ["SourceText"] = r.SourceText!, ["Source"] = r.Source!, ["Target"] = r.Target!,
            ["ProjectId"] = r.ProjectId!.Value.ToString(CultureInfo.InvariantCulture),
            ["Action"] = "TextTranslate", ["RequestClient"] = AbstractClient.SDK_VERSION,
            ["Nonce"] = NonceSource.Next().ToString(CultureInfo.InvariantCulture),
            ["Timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
            ["Version"] = RuskClient.version, ["SecretId"] = "AKIDEXAMPLE", ["Region"] = "ap-example", ["SignatureMethod"] = ClientProfile.SIGN_SHA256,
        };
        var keys = param.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var text = new StringBuilder("POSTtmt.example.com/?");
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) text.Append('&');
            text.Append(keys[i]).Append('=').Append(param[keys[i]]);
        }
        param["Signature"] = Convert.ToBase64String(HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(text.ToString())));
        return param;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Dictionary<string, string> FormScheme()
    {
        Dictionary<string, string> p = null!;
        for (int i = 0; i < Batch; i++) p = m_v1.BuildParam(m_request, "TextTranslate");
        return p;
    }
}

/// <summary>
/// Signing the header scheme's request beside a raw form of it over the same canonical request made once: its hash,
/// the key chained through date, service and terminator with one-shot HMAC-SHA256, and the signature (goal: at most
/// 1.3 times the raw mean). Batched as <see cref="SigningBenchmarks"/> is (-- --interleaved HeaderSigningBenchmarks 3000).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 40)]
public class HeaderSigningBenchmarks
{
    private const int Batch = SigningBenchmarks.Batch;

    private RuskClient m_v3 = null!;
    private string m_canonical = null!, m_payload = null!;
    private readonly TextTranslateRequest m_request = new() { SourceText = "hello world", Source = "auto", Target = "en", ProjectId = 0 };

    [GlobalSetup]
    public void Setup()
    {
        var p = new ClientProfile(ClientProfile.SIGN_Trosk3SHA256);
        p.HttpProfile.Endpoint = "tmt.example.com";
        m_v3 = new RuskClient(new Credential { SecretId = "AKIDEXAMPLE", SecretKey = "secret" }, "ap-example", p);
        m_payload = m_v3.BuildRequestPayload(m_request);
        m_canonical = "POST\n/\n\ncontent-type:application/json; charset=utf-8\nhost:tmt.example.com\n\ncontent-type;host\n" + SignHelper.SHA256Hex(m_payload);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public string RawHeaderSignature()
    {
        string s = "";
        for (int i = 0; i < Batch; i++) s = RawHeader();
        return s;
    }

    private string RawHeader()
    {
        var toSign = "Trosk3-HMAC-SHA256\n1700000000\n2023-11-14/tmt/trosk3_request\n" + SignHelper.SHA256Hex(m_canonical);
        var k = HMACSHA256.HashData(Encoding.UTF8.GetBytes("Trosk3secret"), "2023-11-14"u8);
        k = HMACSHA256.HashData(k, "tmt"u8);
        k = HMACSHA256.HashData(k, "trosk3_request"u8);
        return Convert.ToHexStringLower(HMACSHA256.HashData(k, Encoding.UTF8.GetBytes(toSign))) + SignHelper.SHA256Hex(m_payload).Length;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public Dictionary<string, string> HeaderScheme()
    {
        Dictionary<string, string> h = null!;
        for (int i = 0; i < Batch; i++) h = m_v3.BuildHeaders("application/json", m_payload, "");
        return h;
    }
}
