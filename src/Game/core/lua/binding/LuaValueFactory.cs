/*
 * Makes the delegates that move values of one host type between the Lua stack and the host.
 * LuaValue's static fields call the three Make methods once per type; the choice by type happens
 * then, and later calls run only the chosen delegate. Types without a case of their own fall back
 * to the translator's GetAs and PushAny. Numeric readers share ToInteger, ToUInt64 and ToNumber,
 * which throw when the value has no numeric reading. The type tests look at the Lua type without
 * converting, so they can be stricter than the readers.
 */
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>Builds the per-type readers, writers and type tests of <see cref="LuaValue{T}"/>.</summary>
internal static class LuaValueFactory
{
    /// <summary>
    /// Returns its argument; it only gives a lambda a delegate type, with T inferred from what the
    /// lambda returns.
    /// </summary>
    private static Func<ObjectTranslator, IntPtr, int, T> G<T>(Func<ObjectTranslator, IntPtr, int, T> f) => f;

    public static Func<ObjectTranslator, IntPtr, int, T> MakeGetter<T>()
    {
        var t = typeof(T);
        // The enum test must come first: an enum reports the type code of its underlying type and
        // would otherwise get a reader of int, not of T. Narrow integers wrap instead of failing,
        // so 300 read as a byte gives 44.
        object f = Type.GetTypeCode(t) switch
        {
            _ when t.IsEnum => EnumGetter<T>(),
            // The entity hooks take a table back on every "new": no walk through the general conversion.
            _ when t == typeof(LuaTable) => G((tr, L, i) =>
                lua_type(L, i) == LUA_TTABLE ? new LuaTable(ObjectTranslator.Ref(L, i), tr.luaEnv) : (LuaTable?)tr.GetAs(L, i, typeof(LuaTable))),
            // The bus's argument arrays: each element boxed once, as the host sees it with no target type.
            _ when t == typeof(object[]) => G((tr, L, i) => tr.GetArgs(L, i)),
            TypeCode.Boolean => G((_, L, i) => lua_toboolean(L, i) != 0),
            TypeCode.SByte => G((_, L, i) => unchecked((sbyte)ToInteger(L, i))),
            TypeCode.Byte => G((_, L, i) => unchecked((byte)ToInteger(L, i))),
            TypeCode.Int16 => G((_, L, i) => unchecked((short)ToInteger(L, i))),
            TypeCode.UInt16 => G((_, L, i) => unchecked((ushort)ToInteger(L, i))),
            TypeCode.Char => G((_, L, i) => unchecked((char)ToInteger(L, i))),
            TypeCode.Int32 => G((_, L, i) => unchecked((int)ToInteger(L, i))),
            TypeCode.UInt32 => G((_, L, i) => unchecked((uint)ToInteger(L, i))),
            TypeCode.Int64 => G((_, L, i) => ToInteger(L, i)),
            TypeCode.UInt64 => G((_, L, i) => ToUInt64(L, i)),
            TypeCode.Single => G((_, L, i) => (float)ToNumber(L, i)),
            TypeCode.Double => G((_, L, i) => ToNumber(L, i)),
            TypeCode.Decimal => G((_, L, i) => (decimal)ToNumber(L, i)),
            TypeCode.String => G((_, L, i) => lua_tostring(L, i)!),
            _ => G((tr, L, i) => (T)tr.GetAs(L, i, t)!),
        };
        // The cast holds because the branch taken has exactly T as its result type.
        return (Func<ObjectTranslator, IntPtr, int, T>)f;
    }

    /// <summary>An enumeration read from a number without a box; from a userdata or a name as GetEnum reads it.</summary>
    private static Func<ObjectTranslator, IntPtr, int, T> EnumGetter<T>()
    {
        // C# has no direct cast from long to an open T, so a small conversion is compiled once per
        // enum type and kept by the returned reader.
        var n = System.Linq.Expressions.Expression.Parameter(typeof(long));
        var fromNumber = System.Linq.Expressions.Expression.Lambda<Func<long, T>>(System.Linq.Expressions.Expression.Convert(n, typeof(T)), n).Compile();
        // An exposed value (CS.EventDef.X) is a boxed T in its slot: unboxed in place, with no type lookup.
        return (tr, L, i) => lua_type(L, i) switch
        {
            LUA_TNUMBER => fromNumber(ToInteger(L, i)),
            LUA_TUSERDATA when tr.TryGetHostObject(L, i, out var o) && o is T v => v,
            _ => (T)tr.GetEnum(L, i, typeof(T)),
        };
    }

    /// <summary>
    /// The counterpart of G for writers. Their lambdas return nothing to infer T from, so the type
    /// is spelled out at each use.
    /// </summary>
    private static Action<ObjectTranslator, IntPtr, T> P<T>(Action<ObjectTranslator, IntPtr, T> f) => f;

    public static Action<ObjectTranslator, IntPtr, T> MakePusher<T>()
    {
        var t = typeof(T);
        // Enums are again taken first, so they go through PushAny and not out as their underlying
        // number. The smaller integers widen to 64 bits without loss (a uint of 4294967295 stays
        // positive), while a decimal is rounded to a double.
        object f = Type.GetTypeCode(t) switch
        {
            _ when t.IsEnum => P<T>((tr, L, v) => tr.PushAny(L, v)),
            // A handle pushes its own value; the entity hooks pass their table on every call.
            _ when typeof(LuaBase).IsAssignableFrom(t) => P<T>((_, L, v) => { if (v is LuaBase b) b.push(L); else lua_pushnil(L); }),
            TypeCode.Boolean => P<bool>((_, L, v) => lua_pushboolean(L, v ? 1 : 0)),
            TypeCode.SByte => P<sbyte>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.Byte => P<byte>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.Int16 => P<short>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.UInt16 => P<ushort>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.Char => P<char>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.Int32 => P<int>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.UInt32 => P<uint>((_, L, v) => lua_pushinteger(L, v)),
            TypeCode.Int64 => P<long>((_, L, v) => lua_pushinteger(L, v)),
            // Lua integers are 64-bit signed: an unsigned value keeps its bits (0xFFFFFFFFFFFFFFFF is -1 in Lua).
            TypeCode.UInt64 => P<ulong>((_, L, v) => lua_pushinteger(L, unchecked((long)v))),
            TypeCode.Single => P<float>((_, L, v) => lua_pushnumber(L, v)),
            TypeCode.Double => P<double>((_, L, v) => lua_pushnumber(L, v)),
            TypeCode.Decimal => P<decimal>((_, L, v) => lua_pushnumber(L, (double)v)),
            TypeCode.String => P<string?>((_, L, v) => { if (v == null) lua_pushnil(L); else lua_pushstring(L, v); }),
            _ => P<T>((tr, L, v) => tr.PushAny(L, v)),
        };
        return (Action<ObjectTranslator, IntPtr, T>)f;
    }

    public static Func<ObjectTranslator, IntPtr, int, bool> MakeChecker<T>()
    {
        var t = typeof(T);
        // A string passes because the reader also takes an enum by name; nil does not.
        if (t.IsEnum) return (tr, L, i) => lua_type(L, i) is LUA_TNUMBER or LUA_TSTRING || tr.IsHostObjectOf(L, i, t);
        switch (Type.GetTypeCode(t))
        {
            // Only a real boolean passes, although the reader takes any value by Lua's truth rule,
            // where nil reads as false.
            case TypeCode.Boolean: return (_, L, i) => lua_type(L, i) == LUA_TBOOLEAN;
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Char:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
            case TypeCode.Single:
            case TypeCode.Double:
            case TypeCode.Decimal:
                // One test serves all numeric types and ignores range and fraction: 300 passes for
                // byte and 2.5 for int. The string "12" fails, although ToInteger would read it as
                // 12.
                return (_, L, i) => lua_type(L, i) == LUA_TNUMBER;
            // Nil passes as a null string. A number is refused, although lua_tostring would turn
            // it into text.
            case TypeCode.String: return (_, L, i) => lua_type(L, i) is LUA_TSTRING or LUA_TNIL;
        }
        if (t == typeof(object)) return (_, _, _) => true;
        if (t == typeof(LuaTable)) return (_, L, i) => lua_type(L, i) is LUA_TTABLE or LUA_TNIL;
        if (t == typeof(LuaFunction)) return (_, L, i) => lua_type(L, i) is LUA_TFUNCTION or LUA_TNIL;
        if (t == typeof(byte[])) return (tr, L, i) => lua_type(L, i) is LUA_TSTRING or LUA_TNIL || tr.IsHostObjectOf(L, i, t);
        if (typeof(Delegate).IsAssignableFrom(t))
            return (tr, L, i) => lua_type(L, i) is LUA_TFUNCTION or LUA_TNIL || tr.IsHostObjectOf(L, i, t);
        // Both facts depend only on the type, so they are worked out once here and captured,
        // leaving little work for each test.
        var tableConvertible = ObjectTranslator.IsTableConvertible(t);
        var nullable = !t.IsValueType || Nullable.GetUnderlyingType(t) != null;
        return (tr, L, i) =>
        {
            var lt = lua_type(L, i);
            // Nil suits reference types and Nullable only; for a plain struct it fails unless one
            // of the other tests accepts it.
            return (lt == LUA_TNIL && nullable) || (lt == LUA_TTABLE && tableConvertible) || tr.IsHostObjectOf(L, i, t);
        };
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long ToInteger(IntPtr L, int idx)
    {
        // A value that is no integer also reads as 0: only a 0 is looked at again.
        var v = lua_tointeger(L, idx, IntPtr.Zero);
        return v != 0 ? v : ToIntegerSlow(L, idx);
    }

    /// <summary>
    /// Tells a true 0 from a failed conversion. A number with a fraction has no integer form, so it
    /// is read as a double and cut toward zero: 3.7 gives 3 and -2.9 gives -2. Nil or a table ends
    /// in the exception.
    /// </summary>
    private static long ToIntegerSlow(IntPtr L, int idx)
    {
        var v = lua_tointegerx(L, idx, out var isnum);
        if (isnum != 0) return v;
        var d = lua_tonumberx(L, idx, out isnum);
        if (isnum != 0) return (long)d;
        throw new InvalidCastException("number expected, got " + TypeName(lua_type(L, idx)));
    }

    /// <summary>
    /// Undoes what the ulong writer does: a Lua -1 comes back as 18446744073709551615.
    /// </summary>
    public static ulong ToUInt64(IntPtr L, int idx)
    {
        var v = lua_tointegerx(L, idx, out var isnum);
        if (isnum != 0) return unchecked((ulong)v);
        // Reached by floats without a 64-bit signed form, such as 1e19, which is too large for
        // long but fits in ulong.
        var d = lua_tonumberx(L, idx, out isnum);
        if (isnum != 0) return (ulong)d;
        throw new InvalidCastException("number expected, got " + TypeName(lua_type(L, idx)));
    }

    /// <summary>
    /// Any nonzero result, NaN included, is returned after a single call; a zero may also mean
    /// failure and goes to the slow path.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(IntPtr L, int idx)
    {
        var d = lua_tonumber(L, idx, IntPtr.Zero);
        return d != 0 ? d : ToNumberSlow(L, idx);
    }

    private static double ToNumberSlow(IntPtr L, int idx)
    {
        var d = lua_tonumberx(L, idx, out var isnum);
        if (isnum != 0) return d;
        throw new InvalidCastException("number expected, got " + TypeName(lua_type(L, idx)));
    }
}
