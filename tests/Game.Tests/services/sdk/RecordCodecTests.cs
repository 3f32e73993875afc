using System.Text;
using Brivo;
using Brivo.Tandrel;

namespace Game.Tests.Services.Sdk;

/// <summary>The record codec's bytes, field by field, and its reading rules at the end of a buffer.</summary>
public sealed class RecordCodecTests
{
    internal static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "").Replace(",", ""));

    internal static string HexOf(CastrelBufferBase record)
    {
        Assert.True(record.Encode(out var bytes));
        return Convert.ToHexString(bytes!);
    }

    /// <summary>A record of every typed field, for the width and truncation rules.</summary>
    private sealed class Sample : CastrelBufferBase
    {
        public int I = 11;
        public long L = 12;
        public bool B = true;
        public string? S = "keep";
        public List<string>? Texts = ["old"];
        public Dictionary<string, string>? Map = new() { ["k0"] = "v0" };

        public override void WriteTo(CastrelBufferWriter w)
        {
            w.Write(I);
            w.Write(L);
            w.Write(B);
            w.Write(S);
            w.Write(Texts);
            w.Write(Map);
        }

        public override void ReadFrom(CastrelBufferReader r)
        {
            r.Read(ref I);
            r.Read(ref L);
            r.Read(ref B);
            r.Read(ref S);
            r.Read(ref Texts);
            r.Read(ref Map);
        }
    }

    private sealed class Generic(object value) : CastrelBufferBase
    {
        public override void WriteTo(CastrelBufferWriter w) => w.Write(value);
        public override void ReadFrom(CastrelBufferReader r) { }
    }

    private sealed class GenericList<T>(List<T> list) : CastrelBufferBase
    {
        public override void WriteTo(CastrelBufferWriter w) => w.Write(list);
        public override void ReadFrom(CastrelBufferReader r) { }
    }

    public static TheoryData<string, CastrelBufferBase, string> Vectors => new()
    {
        { "int 1, long 1, true, text abc, one text, one pair", new Sample { I = 1, L = 1, B = true, S = "abc", Texts = ["a"], Map = new() { ["k"] = "v" } },
            "00000001 0000000000000001 01 00000003616263 00000001 0000000161 00000001 000000016B 0000000176" },
        { "null text, null list, null map", new Sample { I = 0, L = 0, B = false, S = null, Texts = null, Map = null }, "00000000 0000000000000000 00 00000000 00000000 00000000" },
        { "empty text", new Sample { I = 0, L = 0, B = false, S = "", Texts = ["a", "b"], Map = new() }, "00000000 0000000000000000 00 00000000 00000002 0000000161 0000000162 00000000" },
        { "action 201", new Brivo.Action(201), "000000C9" },
        { "generic u8", new Generic((byte)7), "07" },
        { "generic bool", new Generic(true), "01" },
        { "generic i16", new Generic((short)-2), "FFFE" },
        { "generic u16 is four bytes", new Generic((ushort)3), "00000003" },
        { "generic u32 is eight bytes", new Generic(3u), "0000000000000003" },
        { "generic i64", new Generic(-1L), "FFFFFFFFFFFFFFFF" },
        { "generic enum", new Generic(TreeNodeFlag.Crown), "00000020" },
        { "generic bytes", new Generic(new byte[] { 1, 2 }), "000000020102" },
        { "list of u16", new GenericList<ushort>([1, 2]), "00000002 00000001 00000002" },
        { "category node", new CategoryNode { Id = 7, ParentId = -1, Name = "a", Tag = 0, CustomData = new HollinCustomData { Attr1 = 1, Attr2 = 2 } },
            "00000000 00000007 FFFFFFFF 0000000161 00000000 00000001 00000002 00000000" },
        { "wrapped category node", new NodeWrapper { Type = TreeNodeType.Category, Category = new CategoryNode { Id = 7, ParentId = -1, Name = "a", CustomData = new HollinCustomData { Attr1 = 1, Attr2 = 2 } } },
            "00000000 00000000 00000007 FFFFFFFF 0000000161 00000000 00000001 00000002 00000000" },
        { "leaf with an empty role collection", new LeafNode { Id = 2, ParentId = 1, Name = "s", Flag = TreeNodeFlag.Fine, Url = "u", RoleCollection = new HOllinRoleCollection { RoleInfos = [] } },
            "00000001 00000002 00000001 0000000173 00000000 00000040 0000000175 00000000" },
        { "leaf with no role collection", new LeafNode { Id = 2, ParentId = 1, Name = "s", Flag = TreeNodeFlag.Fine, Url = "u" },
            "00000001 00000002 00000001 0000000173 00000000 00000040 0000000175" },
        { "zone route", new ZoneRouteInfo(5, 9) { AllowLost = false }, "00000001 00 00000005 00000009" },
        { "server route", new ServerRouteInfo(258), "00000002 01 0000000000000102" },
        { "name-data route", new NameDataRouteInfo("n", null), "00000005 01 000000016E 00000000" },
        { "result", new Result(ErrorCode.ConnectFailed, 3, 4, "x"), "000000C9 0000000178 00000003 00000004" },
        { "ping result", new PingResult { Sequence = 5, RTT = 42 }, "00000005 000000000000002A" },
        { "user", new UserInfo(2, "o"), "00000002 000000016F" },
        { "token", new Token { Type = TokenType.Pay, Value = "t", Expire = 1 }, "00000003 0000000174 0000000000000001" },
        { "queue record of channel 2", new QueueInitInfo { Url = "tcp://q:1", AppId = "app", OpenId = "o", Token = "t", AuthType = AuthType.PEXAv5, Channel = ChannelType.Ombri },
            "00000009 7463703A2F2F713A31 00000003 617070 000000016F 0000000174 00001000 00000002 00" },
        { "initialisation of game 7", new InitializeInfo(7, "0123456789abcdef0123456789abcdef"),
            "00000000 0000000000000007 00000020 " + Convert.ToHexString("0123456789abcdef0123456789abcdef"u8) },
        { "a new message header", new HalkConnMessage(), "00000000 00000002 00000000 00000000 FFFFFFFFFFFFFFFF 00000000" },
        { "connector set-up", new ForlinInitInfo(), "00000000 00000000 00000000 00000000 00000000 00000000 0000000A 00000000 00 00000000" },
        { "farlin set-up", new FarlinInitInfo(9, "s"), "00000000 00000000 00000000 00000000 00000000 00000000 0000000A 00000000 00 00000001 0000000000000009 0000000173" },
        { "halk set-up", new HalkInitInfo(), "00000000 00000000 00000000 00000000 00000000 00000000 0000000A 00000000 00 00000017" },
        { "relay data without payload", new RelayData { PlayerId = 1, Flag = RelayDataFlag.PlayerStatus, DelayMS = 2, SequenceId = 3 }, "00000001 00000001 00000002 00000000 00000003" },
        { "relay data with two bytes", new RelayData { PlayerId = 1, dataLength = 2, data = NewData(0xAB, 0xCD) }, "00000001 00000000 00000000 00000002 ABCD 00000000" },
        { "analytics pair", new Qelm.CustomInfo { KVInfo = new() { ["k"] = "v" } }, "00000001 000000016B 0000000176" },
        { "dns answer", new BrivoDNSResult { Sequence = 1, IPNum = 2, Domain = "d", IPList = "a;b" }, "00000001 00000000 00000002 0000000164 00000003613B62" },
    };

    private static byte[] NewData(params byte[] head)
    {
        var d = new byte[RelayData.DataCapacity];
        head.CopyTo(d, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void RecordsEncodeToTheirBytes(string what, CastrelBufferBase record, string hex)
    {
        Assert.True(record.Encode(out var bytes), what);
        Assert.Equal(Convert.ToHexString(Hex(hex)), Convert.ToHexString(bytes!));
    }

    [Fact]
    public void ADecodedRecordReadsBackItsFieldsAndReplacesItsLists()
    {
        var s = new Sample { Texts = ["x", "y", "z"] };
        Assert.True(s.Decode(Hex("00000005 0000000000000006 00 00000002 6869 00000002 0000000161 0000000162 00000001 000000016B 0000000176")));
        Assert.Equal((5, 6L, false, "hi"), (s.I, s.L, s.B, s.S));
        Assert.Equal(["a", "b"], s.Texts);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v" }, s.Map);
    }

    [Fact]
    public void AnEmptyTextAndAMapWithoutEntriesLeaveTheFieldsAsTheyWere()
    {
        var s = new Sample();
        var map = s.Map;
        Assert.True(s.Decode(Hex("00000001 0000000000000001 01 00000000 00000000 00000000")));
        Assert.Equal("keep", s.S);
        Assert.Same(map, s.Map);
        Assert.Empty(s.Texts!);
    }

    [Theory]
    [InlineData("", true)] // nothing at all: every field keeps its value
    [InlineData("00000005", true)] // cut at a field boundary
    [InlineData("00000005 0000000000000006", true)]
    [InlineData("0000", false)] // cut inside an integer
    [InlineData("00000005 00000000", false)]
    [InlineData("00000005 0000000000000006 01 00000005 6869", false)] // a text longer than what follows
    [InlineData("00000005 0000000000000006 01 00000000 7FFFFFFF", false)] // a list count the bytes cannot hold
    public void ATruncatedBufferFailsOnlyInsideAField(string hex, bool ok)
    {
        var s = new Sample();
        Assert.Equal(ok, s.Decode(Hex(hex)));
        if (!ok) return;
        Assert.Equal("keep", s.S);
        Assert.Equal(new Dictionary<string, string> { ["k0"] = "v0" }, s.Map);
        if (hex.Length > 0) Assert.Empty(s.Texts!);
        else Assert.Equal(["old"], s.Texts);
    }

    [Fact]
    public void DecodingNullFailsAndAFloatCannotBeWritten()
    {
        Assert.False(new Sample().Decode((byte[]?)null));
        Assert.False(new Generic(1.5f).Encode(out var bytes));
        Assert.Null(bytes);
    }

    [Fact]
    public void TheGenericReaderUsesTheNaturalWidthsAndAnEmptyTextIsNull()
    {
        var r = new CastrelBufferReader(Hex("0003 00000004 00000000 7FFF"));
        Assert.Equal((ushort)3, r.ReadValue(null, typeof(ushort)));
        Assert.Equal(4u, r.ReadValue(null, typeof(uint)));
        Assert.Null(r.ReadValue(null, typeof(string)));
        Assert.Equal(10, r.Position);
        int past = 9;
        var end = new CastrelBufferReader([]);
        Assert.Equal(0, end.Read(ref past));
        Assert.Equal(9, past);
        Assert.Equal(0, end.Position);
    }

    [Fact]
    public void ADuplicateMapKeyFailsTheDecode()
    {
        var s = new Sample();
        Assert.False(s.Decode(Hex("00000001 0000000000000001 01 00000000 00000000 00000002 000000016B 0000000176 000000016B 0000000177")));
    }

    [Fact]
    public void TheWriterGrowsToTwiceTheSumOfCapacityAndRequest()
    {
        var w = new CastrelBufferWriter(4);
        w.Write(1);
        Assert.Equal(4, w.Capacity);
        w.Write(2L);
        Assert.Equal((4 + 8) * 2, w.Capacity);
        Assert.Equal(Hex("00000001 0000000000000002"), w.GetBufferData());
    }

    [Fact]
    public void TreeRecordsReadBackWithTheirAccessors()
    {
        var root = new NodeWrapper { Type = TreeNodeType.Category, Category = new CategoryNode { Id = 7, ParentId = -1, Name = "a", CustomData = new HollinCustomData() } };
        var leaf = new NodeWrapper { Type = TreeNodeType.Leaf, Leaf = new LeafNode { CustomData = new HollinCustomData { UserData = "d" }, Id = 8, ParentId = 7, Name = "s", Url = "h:1", Tag = TreeNodeTag.Hot, RoleCollection = new HOllinRoleCollection { RoleInfos = [new HOllinRoleInfo { RoleId = ulong.MaxValue, RoleName = "r" }] } } };
        var trees = new TreeCollection { TreeList = [new TreeInfo { NodeList = [leaf, root] }] };
        Assert.True(trees.Encode(out var bytes));
        var back = new TreeCollection();
        Assert.True(back.Decode(bytes));
        var tree = Assert.Single(back.TreeList);
        Assert.Equal(7, tree.TreeId);
        var l = Assert.IsType<LeafNode>(tree.NodeList[0].GetNode());
        Assert.Equal(("s", "h:1", TreeNodeTag.Hot, ulong.MaxValue, "r"), (l.Name, l.Url, l.Tag, l.RoleCollection!.RoleInfos![0].RoleId, l.RoleCollection.RoleInfos[0].RoleName));
        Assert.True(tree.NodeList[1].IsRoot());
        Assert.NotNull(l.CustomData);
    }

    [Fact]
    public void ALeafWithoutACollectionReadsAnEmptyOne()
    {
        var leaf = new LeafNode();
        Assert.True(leaf.Decode(Hex("00000001 00000002 00000001 0000000173 00000000 00000000 00000000 00000000 00000040 0000000175")));
        Assert.Empty(leaf.RoleCollection!.RoleInfos!);
        Assert.Equal(TreeNodeFlag.Fine, leaf.Flag);
    }

    [Theory]
    [InlineData(new int[0], -1)]
    [InlineData(new[] { 1, 1 }, -1)] // leaves only
    [InlineData(new[] { 0 }, -1)] // a category that is not a root
    [InlineData(new[] { 2, 1, 3 }, 20)] // two roots: the first
    public void TheTreeIdIsTheFirstRoot(int[] kinds, int id)
    {
        var tree = new TreeInfo();
        for (int i = 0; i < kinds.Length; i++)
        {
            tree.NodeList.Add(kinds[i] == 1
                ? new NodeWrapper { Type = TreeNodeType.Leaf, Leaf = new LeafNode { Id = i } }
                : new NodeWrapper { Type = TreeNodeType.Category, Category = new CategoryNode { Id = kinds[i] * 10, ParentId = kinds[i] == 0 ? 1 : -1 } });
        }
        Assert.Equal(id, tree.TreeId);
    }

    [Fact]
    public void RoutesCopyAndAreMadeByKind()
    {
        Assert.Null(RouteInfoBase.CreateRouteInfo(RouteType.LoginPosition));
        Assert.Null(RouteInfoBase.CreateRouteInfo(RouteType.None));
        Assert.IsType<NameRouteInfo>(RouteInfoBase.CreateRouteInfo(RouteType.Name));
        var zone = new ZoneRouteInfo(5, 9) { AllowLost = false };
        var copy = Assert.IsType<ZoneRouteInfo>(zone.CopyInstance());
        Assert.NotSame(zone, copy);
        Assert.Equal((5u, 9u, false, RouteType.Zone), (copy.TypeId, copy.ZoneId, copy.AllowLost, copy.RouteType));
    }

    [Fact]
    public void ResultsCompareByCode()
    {
        Assert.Equal(new Result(ErrorCode.Timeout, "a"), new Result(ErrorCode.Timeout, "b"));
        Assert.True(new Result(ErrorCode.Timeout).Equals(ErrorCode.Timeout));
        Assert.Equal("Timeout, 1, 2why", new Result(ErrorCode.Timeout, 1, 2, "why").ToString());
        Assert.Equal("Success, 0, 0", Result.Success.ToString());
        Assert.Equal(47, Enum.GetValues<ErrorCode>().Length);

        var t = new ConnectorResult(ConnectorErrorCode.Timeout);
        Assert.Equal("Timeout, 0, 0, 0", t.ToString());
        Assert.Equal(new ConnectorResult(ConnectorErrorCode.Timeout, "a") { Extend = 3 }, new ConnectorResult(ConnectorErrorCode.Timeout, "b") { Extend = 3 });
        Assert.NotEqual(new ConnectorResult(ConnectorErrorCode.Timeout) { Extend3 = 1 }, t);
        Assert.Equal((int)ConnectorErrorCode.Timeout ^ 5, new ConnectorResult(ConnectorErrorCode.Timeout) { Extend = 5 }.GetHashCode());
        t.Success();
        Assert.True(t.IsSuccess());
        Assert.Equal("", t.Reason);
    }

    [Fact]
    public void FramesDecodeInPlaceAndRefuseAnOversizedPayload()
    {
        var three = new FrameInfo { FrameId = 4, RecvTickMS = 5, ValidDataCount = 3 };
        for (int i = 0; i < 3; i++) three.DataCollection.Add(new RelayData { PlayerId = i + 1, Flag = (RelayDataFlag)3 });
        Assert.True(three.Encode(out var bytes));
        var five = new FrameInfo();
        var kept = new RelayData { PlayerId = 99 };
        for (int i = 0; i < 4; i++) five.DataCollection.Add(new RelayData());
        five.DataCollection.Add(kept);
        Assert.True(five.Decode(bytes));
        Assert.Equal(3, five.ValidDataCount);
        Assert.Equal(5, five.DataCollection.Count);
        Assert.Same(kept, five.DataCollection[4]);
        Assert.Equal([1, 2, 3], five.DataCollection.Take(3).Select(d => d.PlayerId));
        Assert.True(five.DataCollection[0].IsPlayerOnline());
        Assert.False(new RelayData { Flag = (RelayDataFlag)2 }.IsPlayerOnline());

        var empty = new FrameInfo();
        three.CopyTo(empty);
        Assert.Equal(3, empty.DataCollection.Count);

        var big = new RelayData();
        Assert.False(big.Decode(Hex("00000001 00000000 00000000 00000400").Concat(new byte[1024 + 4]).ToArray()));
        Assert.True(big.Decode(Hex("00000001 00000000 00000000 000003FF").Concat(new byte[1023 + 4]).ToArray()));
        Assert.Equal(1023, big.dataLength);
    }

    [Fact]
    public void AnAnalyticsUserCutAfterItsRegionKeepsItsNumbers()
    {
        var u = new Qelm.UserInfo { AccountType = 3, Age = 30, Level = 9, Gender = Qelm.UserGender.Female };
        Assert.True(u.Decode(new Qelm.TBufferReader(Hex("0000000175 000000016E 0000000172"))));
        Assert.Equal(("u", "n", "r", 3, Qelm.UserGender.Female, 30, 9), (u.UserID, u.NickName, u.Region, u.AccountType, u.Gender, u.Age, u.Level));
    }
    /// <summary>A record of every fixed width and texts that need more than one byte a character.</summary>
    private sealed class Widths(string text) : CastrelBufferBase
    {
        public override void WriteTo(CastrelBufferWriter w)
        {
            w.Write((short)-2);
            w.Write((ushort)0xFFFE);
            w.Write(-3);
            w.Write(0xFFFFFFFDu);
            w.Write(-4L);
            w.Write(0xFFFFFFFFFFFFFFFCul);
            w.Write(true);
            w.Write((byte)0xAB);
            w.Write(text);
            w.Write((string?)null);
            w.Write(new byte[] { 1, 2, 3 }, 2);
            w.Write("\u00e9\ud83d\ude00\ud800x"); // two-, four-byte and an unpaired surrogate
        }

        public override void ReadFrom(CastrelBufferReader r) { }
    }

    [Theory]
    [InlineData(0)] // every write grows the buffer first
    [InlineData(CastrelBufferWriter.DefaultCapacity)]
    [InlineData(-1)] // a stream the caller owns
    public void EveryKindOfWriterWritesTheSameBytes(int capacity)
    {
        foreach (var text in new[] { "abc", new string('\u20ac', 70_000) }) // the long one is past what is encoded in place
        {
            var ms = new MemoryStream();
            var w = capacity < 0 ? new CastrelBufferWriter(ms) : new CastrelBufferWriter(capacity);
            for (int round = 0; round < 2; round++) // and again after a reset, over the same buffer
            {
                w.Reset();
                Assert.True(new Widths(text).Encode(w));
                var expected = Convert.FromHexString("FFFE FFFE FFFFFFFD FFFFFFFD FFFFFFFFFFFFFFFC FFFFFFFFFFFFFFFC 01 AB".Replace(" ", ""))
                    .Concat(Count(Encoding.UTF8.GetByteCount(text))).Concat(Encoding.UTF8.GetBytes(text))
                    .Concat(Hex("00000000 00000002 0102"))
                    .Concat(Count(10)).Concat(Encoding.UTF8.GetBytes("\u00e9\ud83d\ude00\ud800x")).ToArray();
                Assert.Equal(expected, w.GetBufferData());
                Assert.Equal(expected.Length, w.Length);
            }
        }

        static byte[] Count(int n) => [(byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n];
    }

    public static TheoryData<string, Func<CastrelBufferReader, object>> TypedReads => new()
    {
        { "short", r => { short v = 7; r.Read(ref v); return v; } },
        { "ushort", r => { ushort v = 7; r.Read(ref v); return v; } },
        { "int", r => { int v = 7; r.Read(ref v); return v; } },
        { "uint", r => { uint v = 7; r.Read(ref v); return v; } },
        { "long", r => { long v = 7; r.Read(ref v); return v; } },
        { "ulong", r => { ulong v = 7; r.Read(ref v); return v; } },
        { "enum", r => { var v = TreeNodeTag.Hot; r.ReadEnum(ref v); return v; } },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void EachTypedReadIsEmptyAtTheEndAndFailsWhenCutShort(string what, Func<CastrelBufferReader, object> read)
    {
        var full = new CastrelBufferReader(Hex("FFFFFFFF FFFFFFFF"));
        var value = read(full);
        Assert.True(full.Position is 2 or 4 or 8, what);
        Assert.NotEqual(read(new CastrelBufferReader([])), value); // the destination keeps its 7 (or Hot)

        var atEnd = new CastrelBufferReader(Hex("FFFFFFFF FFFFFFFF"));
        int width = full.Position;
        for (int i = 0; i < 8 / width; i++) read(atEnd);
        Assert.Equal(read(new CastrelBufferReader(null)), read(atEnd));
        Assert.Equal(8, atEnd.Position);

        var cut = new CastrelBufferReader(new byte[width - 1]);
        Assert.Throws<CastrelBufferException>(() => read(cut));
        Assert.Equal(0, cut.Position);
    }
    private sealed class Inner : CastrelBufferBase
    {
        public int X = 66;
        public long Y = 77;

        public override void WriteTo(CastrelBufferWriter w)
        {
            w.Write(X);
            w.Write(Y);
        }

        public override void ReadFrom(CastrelBufferReader r)
        {
            r.Read(ref X);
            r.Read(ref Y);
        }
    }

    private sealed class Outer(bool typed) : CastrelBufferBase
    {
        public int A;
        public Inner? In = new();
        public bool B;
        public byte C;

        public override void WriteTo(CastrelBufferWriter w)
        {
            w.Write(A);
            w.Write(In);
            w.Write(B);
            w.Write(C);
        }

        public override void ReadFrom(CastrelBufferReader r)
        {
            r.Read(ref A);
            if (typed) r.Read(ref In);
            else r.Read((CastrelBufferBase?)In);
            r.Read(ref B);
            r.Read(ref C);
        }
    }

    private sealed class Wrapper(bool typed) : CastrelBufferBase
    {
        public Outer? O = new(typed);

        public override void WriteTo(CastrelBufferWriter w) => w.Write(O);

        public override void ReadFrom(CastrelBufferReader r) => r.Read(ref O);
    }

    // A nested record cut short fails the record around it, and that one's own: the outer fields after it are not
    // read from the bytes the inner record left, and every decode up to the top reports the failure.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANestedRecordCutShortFailsItsOuterRecord(bool typed)
    {
        // The inner record's 64-bit field finds two bytes.
        var bytes = Hex("00000001 00000002 01 05");
        var outer = new Outer(typed);
        Assert.False(outer.Decode(bytes));
        Assert.Equal((1, 2, 77L, false, (byte)0), (outer.A, outer.In!.X, outer.In.Y, outer.B, outer.C));

        var wrapped = new Wrapper(typed);
        Assert.False(wrapped.Decode(new CastrelBufferReader(bytes)));
        Assert.False(wrapped.O!.B);
    }

    // A whole nested record reads back what was written, with the outer fields after it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWholeNestedRecordReadsBackWhatWasWritten(bool typed)
    {
        var written = new Wrapper(typed) { O = new Outer(typed) { A = 1, In = new Inner { X = 2, Y = 3 }, B = true, C = 5 } };
        Assert.True(written.Encode(out var bytes));
        Assert.Equal(Hex("00000001 00000002 0000000000000003 01 05"), bytes);
        var read = new Wrapper(typed);
        Assert.True(read.Decode(bytes));
        Assert.Equal((1, 2, 3L, true, (byte)5), (read.O!.A, read.O.In!.X, read.O.In.Y, read.O.B, read.O.C));
    }
}
