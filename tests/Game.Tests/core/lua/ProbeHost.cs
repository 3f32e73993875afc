/*
 * Supplies host types whose members each call for a different conversion between Lua and C#, among
 * them overloads, enums, nested lists, byte arrays, delegates and out parameters. The static
 * constructor of ProbeHost registers the types with LuaExposure, and a test calls EnsureExposed to
 * make that happen before a chunk names them. Shared, Holder and LastRecord are static, so what
 * one test leaves there is seen by later ones.
 */
using Ravel;

namespace Game.Tests.Core.Lua;

/// <summary>
/// The gap before 7 makes a conversion by position differ from one by value.
/// </summary>
public enum ProbeKind { None = 0, First = 1, Second = 7 }

/// <summary>
/// id and name start away from the type defaults, so a member that a conversion leaves unset shows
/// as 5 or "initial".
/// </summary>
public sealed class ProbeRecord
{
    public int id = 5;
    public string name = "initial";
    public ulong gbId;
    public List<int>? values;
}

/// <summary>A small host class the binding tests expose to Lua.</summary>
public sealed class ProbeHost
{
    public static readonly ProbeHost Shared = new();

    public int Counter;
    public string Label { get; set; } = "probe";

    public string Bad => throw new InvalidOperationException("getter failed");

    public int Strict
    {
        get => Counter;
        // A negative value throws before the assignment, so Counter keeps its old value.
        set => Counter = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "setter refused " + value);
    }

    public static EventHolder Holder = new();

    public int Add(int a, int b) => a + b;
    public string Add(string a, string b) => a + "|" + b;
    public void Nothing(int x) { Counter += x; }
    public ulong Max() => ulong.MaxValue;

    public static void Throw(string text) => throw new InvalidOperationException(text);

    public static void Invoke(Action callback) => callback();

    public static ProbeKind Kind(ProbeKind k) => k;

    public static int Sum(params int[] xs) => xs.Sum();

    // Members typed as collections of exposed classes, with no line of their own in the exposure list.
    public List<ProbeRecord> Records = [new() { id = 1, name = "a" }, new() { id = 2, name = "b" }];
    public ProbeRecord[] RecordArray = [new() { id = 3, name = "c" }];
    public IReadOnlyList<ProbeKind> Kinds { get; } = new List<ProbeKind> { ProbeKind.First, ProbeKind.Second };
    public List<List<ProbeRecord>> Nested = [[new() { id = 9, name = "deep" }]];
    /// <summary>
    /// The element type is not registered in the static constructor, unlike that of the lists
    /// above.
    /// </summary>
    public List<Unexposed> Hidden = [new()];

    public sealed class Unexposed
    {
        public int secret = 4;
    }

    public static bool TryHalf(int x, out int half)
    {
        // half is set even when the result is false: 7 gives 3 and false, 8 gives 4 and true.
        half = x / 2;
        return x % 2 == 0;
    }

    public static string Bytes(byte[] b) => Convert.ToHexString(b);

    /// <summary>
    /// The zero and the 0xFF, which is not valid UTF-8, would not survive a conversion that treats
    /// the bytes as text.
    /// </summary>
    public static byte[] MakeBytes() => [0x41, 0x00, 0x42, 0xFF];

    public static int Record(ProbeRecord r) => r.id;

    public static ProbeRecord? LastRecord;

    public static void KeepRecord(ProbeRecord r) => LastRecord = r;

    public static int ListSum(List<int> list) => list.Sum();

    /// <summary>
    /// Sorting by key keeps the text stable, as a dictionary promises no order.
    /// </summary>
    public static string MapText(Dictionary<string, int> map) => string.Join(",", map.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));

    public sealed class EventHolder
    {
        public Action? Last;
        public Action<LuaTable>? LastTableAction;

        public void Keep(Action a) => Last = a;
        public void KeepTableAction(Action<LuaTable> a) => LastTableAction = a;
    }

    static ProbeHost()
    {
        LuaExposure.Expose(typeof(ProbeHost), "Tests.ProbeHost");
        LuaExposure.Expose(typeof(EventHolder), "Tests.EventHolder");
        LuaExposure.Expose(typeof(ProbeKind), "Tests.ProbeKind");
        LuaExposure.Expose(typeof(ProbeRecord), "Tests.ProbeRecord");
    }

    /// <summary>
    /// The empty body is enough, because calling a static method first runs the class's explicit
    /// static constructor, and that runs only once however often this is called.
    /// </summary>
    public static void EnsureExposed() { }
}
