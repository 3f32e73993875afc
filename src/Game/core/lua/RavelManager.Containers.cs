/*
 * Hands the scripts new, empty collections of fixed element and key types, one instance per call;
 * the manager keeps no reference to them, so their lifetime rests with whoever holds the result.
 */
using System.Numerics;
using Game.Util;

namespace Game.Core;

// Empty typed containers the scripts fill and hand to host operations.
public sealed partial class RavelManager
{
    public static List<object> GetListObject() => new();
    /// <summary>
    /// The only one here built with an explicit comparer: key equality and hashing come from it and
    /// not from the default string comparer.
    /// </summary>
    public static Dictionary<string, object> GetDictString2Object() => new(CustomOrdinalStringComparer.GetComparer());
    public static Dictionary<uint, object> GetDicUint2Object() => new();
    public static List<string> GetListString() => new();
    public static List<float> GetListFloat() => new();
    public static List<uint> GetListUInt32() => new();
    public static List<ushort> GetListUshort() => new();
    public static List<ulong> GetListULong() => new();
    public static List<byte> GetListByte() => new();
    public static List<int> GetListInt() => new();
    public static List<Vector3> GetListVector3() => new();
    public static Dictionary<uint, List<object>> GetDicUInt2ListObject() => new();
    public static Dictionary<uint, Dictionary<object, object>> GetDicUInt2DicObj2Obj() => new();
    public static Dictionary<object, object> GetDicObj2Obj() => new();
}
