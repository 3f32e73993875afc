/*
 * Checks how values change form as they cross between the host and Lua: text, numbers,
 * enumerations, bytes, tables, callbacks, collections and value types. A test typically sets a
 * global or calls into `CS.Tests.ProbeHost`, runs a chunk, and compares the returned array or the
 * state of the host object. The probe classes must be exposed before the environment is created,
 * which the constructor sees to. Each case has its own `LuaEnv`, but `ProbeHost.Shared` and
 * `ProbeHost.LastRecord` are static and outlive it.
 */
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>
/// Expected values are written in the types Lua returns: integers as `long` and floats as `double`,
/// whatever width the host member has. Boxed values of different types are not equal, so 5 in place
/// of 5L would fail.
/// </summary>
public sealed class ValueTranslationTests : IDisposable
{
    /// <summary>
    /// Assigned in the constructor because a field initialiser would run before its body, and so
    /// before the probe classes are exposed.
    /// </summary>
    private readonly LuaEnv env;

    public ValueTranslationTests()
    {
        // Runs ahead of each test case, so it has to tolerate repeated calls in one process.
        ProbeHost.EnsureExposed();
        env = new LuaEnv();
    }

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Pushes the value as `T`, has Lua copy it to a second global, and reads that one back as `T`.
    /// The numeric theory calls it through reflection, so it must remain a private instance method
    /// to match the binding flags used there.
    /// </summary>
    private T RoundTrip<T>(T value)
    {
        env.Global.Set("v", value);
        env.DoString("w = v");
        return env.Global.Get<T>("w");
    }

    // Short texts are encoded on the stack, long ones into an array: both must reach the scripts byte for byte.
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "\u00e9")]
    [InlineData(86, "\u4e16")]
    [InlineData(256, "z")]
    [InlineData(257, "\u4e16")]
    [InlineData(2000, "\ud83d\ude00")]
    public void TextsOfEveryLengthReachTheScriptsWhole(int repeat, string unit)
    {
        // The rows vary both the length and the bytes per character: 86 times a three-byte
        // character is 258 bytes, 257 times is 771, and 2000 times a four-byte one is 8000. A
        // repeat of 0 gives the empty text.
        var text = string.Concat(Enumerable.Repeat(unit, repeat));
        env.Global.Set("v", text);
        // `#v` counts bytes, not characters, so it is compared with the UTF-8 size. Returning `v`
        // as well checks the decoding on the way back.
        var r = env.DoString("return #v, v")!;
        Assert.Equal((long)System.Text.Encoding.UTF8.GetByteCount(text), r[0]);
        Assert.Equal(text, r[1]);
    }

    /// <summary>
    /// The rows are boxed so that each keeps its own numeric type. The largest 64-bit integers have
    /// no exact `double`, so they fail if they ever pass through a Lua float.
    /// </summary>
    public static TheoryData<object> NumericValues() => new()
    {
        sbyte.MinValue, sbyte.MaxValue, byte.MaxValue, short.MinValue, ushort.MaxValue, int.MinValue, int.MaxValue,
        uint.MaxValue, long.MinValue, long.MaxValue, ulong.MaxValue, 0x8000000000000000UL, 1.5f, float.MaxValue,
        double.Epsilon, -0.0, 'x', 12.5m,
    };

    [Theory]
    [MemberData(nameof(NumericValues))]
    public void EveryNumericWidthRoundTripsBitExactly(object value)
    {
        // A direct call would bind `T` to `object`. Building the method from the run-time type
        // exercises the typed push and read for that width.
        var m = typeof(ValueTranslationTests).GetMethod(nameof(RoundTrip), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .MakeGenericMethod(value.GetType());
        // Both sides are boxed, so type and value must match. An exception inside `RoundTrip`
        // arrives wrapped in a `TargetInvocationException`.
        Assert.Equal(value, m.Invoke(this, [value]));
    }

    /// <summary>
    /// Lua integers are signed 64-bit, so the hexadecimal literal wraps to -1 and the first two
    /// rows push the same bits. `math.mininteger` has only the top bit set, and 42.0 is a float
    /// with an integral value, which must still be accepted.
    /// </summary>
    [Theory]
    [InlineData("0xFFFFFFFFFFFFFFFF", ulong.MaxValue)]
    [InlineData("-1", ulong.MaxValue)]
    [InlineData("math.mininteger", 0x8000000000000000UL)]
    [InlineData("42.0", 42UL)]
    public void UnsignedSixtyFourBitValuesFromScriptsKeepTheirBits(string lua, ulong expected)
    {
        env.DoString("x = " + lua);
        Assert.Equal(expected, env.Global.Get<ulong>("x"));
    }

    [Fact]
    public void AHostMethodReturningUInt64MaxGivesMinusOneInLuaAndBackExactly()
    {
        var r = env.DoString("local m = CS.Tests.ProbeHost.Shared:Max(); return m == -1, m");
        Assert.Equal(true, r![0]);
        // The boxed result must be unboxed as `long` first; the unchecked cast then reinterprets
        // -1 as the unsigned maximum.
        Assert.Equal(ulong.MaxValue, unchecked((ulong)(long)r[1]!));
    }

    /// <summary>
    /// The same parameter accepts an enumeration userdata, its number (7 is `Second`) or its name
    /// as a string.
    /// </summary>
    [Theory]
    [InlineData("CS.Tests.ProbeKind.Second", ProbeKind.Second)]
    [InlineData("7", ProbeKind.Second)]
    [InlineData("'First'", ProbeKind.First)]
    public void EnumerationsCrossByValueNumberOrName(string lua, ProbeKind expected)
    {
        var r = env.DoString("return CS.Tests.ProbeHost.Kind(" + lua + ")");
        Assert.Equal(expected, r![0]);
    }

    [Fact]
    public void AnEnumerationFromAnotherLuaTypeFailsWithTheTypeInTheText()
    {
        // `pcall` turns the error into a false result followed by the message. Only the end of
        // that message is compared, so any text in front of it is left open.
        var r = env.DoString("return pcall(CS.Tests.ProbeHost.Kind, {})");
        Assert.Equal(false, r![0]);
        Assert.EndsWith("invalid lua type for ProbeKind! Expect number or string, got + table", (string)r[1]!);
    }

    /// <summary>
    /// `rawequal` ignores metamethods, so the class member and the value returned for the number 1
    /// have to be one userdata.
    /// </summary>
    [Fact]
    public void TheSameEnumerationValueIsTheSameUserdata()
    {
        Assert.Equal(true, env.DoString("return rawequal(CS.Tests.ProbeKind.First, CS.Tests.ProbeHost.Kind(1))")![0]);
    }

    [Fact]
    public void ByteArraysWithEmbeddedZerosCrossBothWays()
    {
        // Lua strings carry their length, so a zero byte does not end them. `byte` counts from 1,
        // so `b:byte(2)` reads the second byte. The Lua literal holds the bytes 61 00 62, which
        // come back as hexadecimal text.
        var r = env.DoString("local b = CS.Tests.ProbeHost.MakeBytes(); return #b, b:byte(2), b:byte(4), CS.Tests.ProbeHost.Bytes('a\\0b')");
        Assert.Equal(new object?[] { 4L, 0L, 255L, "610062" }, r);
    }

    [Fact]
    public void ATableBecomesARecordListAndMap()
    {
        // The record's table leaves out `name`, to show what happens to a member the script does
        // not mention. The list adds up to 4 + 5 + 6 = 15.
        var r = env.DoString("""
            local H = CS.Tests.ProbeHost
            H.KeepRecord({ id = 9, gbId = 0xFFFFFFFFFFFFFFFF, values = { 1, 2, 3 } })
            return H.ListSum({ 4, 5, 6 }), H.MapText({ b = 2, a = 1 })
            """);
        Assert.Equal(new object?[] { 15L, "a=1,b=2" }, r);
        var rec = ProbeHost.LastRecord!;
        Assert.Equal(9, rec.id);
        // A key absent from the table leaves the value the record was constructed with.
        Assert.Equal("initial", rec.name);
        Assert.Equal(ulong.MaxValue, rec.gbId);
        Assert.Equal([1, 2, 3], rec.values!);
    }

    /// <summary>A record with many members, used by one test only, so that no other test has made its reader.</summary>
    public sealed class WideRecord
    {
        /// <summary>
        /// With the strings below this makes 40 members, twice the limit of the test that follows,
        /// so compiling even one method per member would exceed it.
        /// </summary>
        public int F0, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13, F14, F15, F16, F17, F18, F19;
        public string? S0, S1, S2, S3, S4, S5, S6, S7, S8, S9, S10, S11, S12, S13, S14, S15, S16, S17, S18, S19;
    }

    /// <summary>
    /// Only methods compiled on the current thread are counted, so tests running in parallel do not
    /// disturb the difference. The allowance of 20 leaves room for shared code that is compiled on
    /// its first use.
    /// </summary>
    [Fact]
    public void AskingWhetherATableConvertsToARecordCompilesNoneOfItsMembers()
    {
        // Every typed reader of a class asks this; a class with hundreds of members once compiled them all here.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Assert.True(ObjectTranslator.IsTableConvertible(typeof(WideRecord)));
        Assert.InRange(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before, 0, 20);
    }

    [Fact]
    public void OverloadsAreChosenByTheLuaTypesOfTheArguments()
    {
        // Two numbers select the adding overload and give 5; two strings select the one that gives
        // "a|b".
        var r = env.DoString("local o = CS.Tests.ProbeHost.Shared; return o:Add(2, 3), o:Add('a', 'b')");
        Assert.Equal(new object?[] { 5L, "a|b" }, r);
    }

    [Fact]
    public void ParamsAndOutArgumentsFollowTheScriptConvention()
    {
        // The script passes no argument for the `out` parameter. Its value follows the return
        // value as an extra result, so `TryHalf(10)` gives true and 5, while `Sum` gathers its
        // three arguments into one array.
        var r = env.DoString("local H = CS.Tests.ProbeHost; local ok, half = H.TryHalf(10); return H.Sum(1, 2, 3), ok, half");
        Assert.Equal(new object?[] { 6L, true, 5L }, r);
    }

    [Fact]
    public void FieldsAndPropertiesReadAndWriteAsTableFields()
    {
        var host = new ProbeHost();
        env.Global.Set("h", host);
        // Reads and writes go to the host object itself, not to a copy: the counter is set to 41
        // and the method call brings it to 42.
        env.DoString("h.Counter = 41; h.Label = h.Label .. '!'; h:Nothing(1)");
        Assert.Equal(42, host.Counter);
        Assert.Equal("probe!", host.Label);
    }

    [Fact]
    public void TheSameObjectGivesTheSameUserdataWhileLuaHoldsIt()
    {
        env.Global.Set("a", ProbeHost.Shared);
        env.Global.Set("b", ProbeHost.Shared);
        // The object reaches Lua by three routes, two globals and a static member, and all of them
        // must give one userdata.
        Assert.Equal(true, env.DoString("return rawequal(a, b) and rawequal(a, CS.Tests.ProbeHost.Shared)")![0]);
    }

    [Fact]
    public void ACollectedUserdataFreesItsSlotAndAPushAfterwardsMakesANewOne()
    {
        var o = new ProbeHost();
        env.Global.Set("a", o);
        // Taken after the push, so the count includes the slot held by `o`.
        var before = env.translator.objects.Count;
        env.DoString("a = nil");
        // Clearing the global only drops the reference; the slot is released once the collector
        // has finalised the userdata.
        env.FullGc();
        Assert.Equal(before - 1, env.translator.objects.Count);
        // The host still holds `o`, so this push must build a new userdata and not hand back the
        // collected one.
        env.Global.Set("a", o);
        Assert.Equal(true, env.DoString("return a ~= nil and a.Label == 'probe'")![0]);
    }

    /// <summary>
    /// Delegates made from one Lua function must be the same instance, or a host that later removes
    /// a callback by equality would not find it. A second function with an equally empty body is a
    /// different function and gets its own delegate.
    /// </summary>
    [Fact]
    public void TheSameFunctionGivesTheSameCallback()
    {
        var holder = new ProbeHost.EventHolder();
        env.Global.Set("holder", holder);
        env.DoString("f = function() end; holder:Keep(f)");
        var first = holder.Last;
        env.DoString("holder:Keep(f)");
        Assert.Same(first, holder.Last);
        env.DoString("holder:Keep(function() end)");
        Assert.NotSame(first, holder.Last);
    }

    [Fact]
    public void AHostCallbackIsCallableFromLuaAndCombines()
    {
        var calls = 0;
        Action a = () => calls++;
        env.Global.Set("a", a);
        // The direct call counts once and the combined delegate twice, which makes 3.
        env.DoString("a(); local both = a + a; both()");
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// No chunk sets "missing", so it reads as nil. An `int` has no value for that and the read
    /// must fail, naming the type, instead of quietly giving 0.
    /// </summary>
    [Fact]
    public void ReadingNilIntoAValueTypeFailsAndIntoAReferenceTypeGivesNull()
    {
        var ex = Assert.Throws<InvalidCastException>(() => env.Global.Get<int>("missing"));
        Assert.Equal("can not assign nil to Int32", ex.Message);
        Assert.Null(env.Global.Get<string>("missing"));
        Assert.Null(env.Global.Get<LuaTable>("missing"));
    }

    [Fact]
    public void HostArraysAreIndexedFromZeroAndKnowTheirLength()
    {
        // The trailing null still counts towards the length of 3, unlike a trailing nil in a Lua
        // table.
        env.Global.Set("args", new object?[] { 7, "x", null });
        Assert.Equal(new object?[] { 3L, 7L, "x", 3L }, env.DoString("return #args, args[0], args[1], args.Length"));
    }

    [Fact]
    public void ForEachSkipsKeysOfAnotherType()
    {
        // The entries without names get the integer keys 1 and 2. They must be passed over, not
        // turned into the strings "1" and "2".
        env.DoString("t = { a = 1, b = 2, 10, 20 }");
        var seen = new Dictionary<string, int>();
        env.Global.Get<LuaTable>("t").ForEach<string, int>((k, v) => seen[k] = v);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, seen);
    }

    [Fact]
    public void StringsAreUtf8()
    {
        // Two characters of three bytes each give a length of 6.
        env.Global.Set("s", "你好");
        Assert.Equal(new object?[] { 6L, "你好!" }, env.DoString("return #s, s .. '!'"));
    }

    [Fact]
    public void ValueTypesConstructCopyAndUseTheirOperators()
    {
        // After `b.x = 10` the vector seen through `a` is (10, 2, 3). That gives s.y = 2 + 1 = 3,
        // m.z = 3 * 2 = 6 and a negated x of -10, and the final comparison with V(1, 2, 3) is
        // false.
        var r = env.DoString("""
            local V = CS.System.Numerics.Vector3
            local a = V(1, 2, 3)
            local b = a
            b.x = 10
            local s = a + V(1, 1, 1)
            local m = a * 2
            return a.x, s.y, m.z, (-a).x, rawequal(a, b), a == V(1, 2, 3)
            """);
        // b is the same userdata as a (assignment in Lua copies the reference); values from the host are copies.
        Assert.Equal(new object?[] { 10.0, 3.0, 6.0, -10.0, true, false }, r);
    }

    [Theory]
    [InlineData("7")]
    [InlineData("'Second'")]
    public void EnumerationCastsGiveTheValue(string lua)
    {
        // The cast takes the number or the name and gives the enumeration value itself, not a
        // number.
        Assert.Equal(ProbeKind.Second, env.DoString("return CS.Tests.ProbeKind.__CastFrom(" + lua + ")")![0]);
    }

    [Fact]
    public void ClassTablesConstructObjects()
    {
        var r = env.DoString("local h = CS.Tests.ProbeHost(); h.Counter = 4; return h.Counter, h.Label");
        Assert.Equal(new object?[] { 4L, "probe" }, r);
    }

    /// <summary>
    /// Lists are walked from index 0, as on the host, so the text is "0x" followed by "1y". The
    /// keys "ab" follow the order in which the dictionary enumerates its entries.
    /// </summary>
    [Fact]
    public void PairsWalksHostMapsAndLists()
    {
        env.Global.Set("map", new Dictionary<string, object> { ["a"] = 1, ["b"] = 2 });
        env.Global.Set("list", new List<string> { "x", "y" });
        var r = env.DoString("""
            local sum, keys = 0, ""
            for k, v in pairs(map) do keys = keys .. k; sum = sum + v end
            local text = ""
            for i, v in pairs(list) do text = text .. i .. v end
            return keys, sum, text
            """);
        Assert.Equal(new object?[] { "ab", 3L, "0x1y" }, r);
    }

    /// <summary>
    /// Indexes start at 0, so `Records[1]` is the second entry. Reading past the end raises an
    /// error instead of giving nil; the parentheses around `pcall` cut its results to the first,
    /// which keeps the message out of the comparison.
    /// </summary>
    [Theory]
    [InlineData("return #h.Records, h.Records.Count, h.Records[1].name", new object[] { 2L, 2L, "b" })]
    [InlineData("return #h.RecordArray, h.RecordArray[0].id", new object[] { 1L, 3L })]
    [InlineData("return #h.Kinds, h.Kinds[1] == CS.Tests.ProbeKind.Second", new object[] { 2L, true })]
    [InlineData("return #h.Nested, h.Nested[0][0].name", new object[] { 1L, "deep" })]
    [InlineData("return (pcall(function() return h.Records[5] end))", new object[] { false })]
    public void AListMemberOfExposedClassesReadsByIndexAndCount(string lua, object?[] expected)
    {
        var r = env.DoString("local h = CS.Tests.ProbeHost(); " + lua);
        Assert.Equal(expected, r);
    }

    [Fact]
    public void AListOfClassesTheScriptsDoNotSeeStaysOpaque()
    {
        // Reading `Count` must raise an error. Only the false from `pcall` is checked, so the
        // wording of the message is left open.
        var r = env.DoString("local h = CS.Tests.ProbeHost(); return pcall(function() return h.Hidden.Count end)");
        Assert.Equal(false, r![0]);
    }
}
