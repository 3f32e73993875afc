/*
 * Converts values on a Lua stack to host values in three ways. Typed reads go straight to
 * LuaValue, GetObject picks a host type from the Lua type alone, and GetAs aims at a type known
 * only at run time, trying nil, enumerations, primitives, host objects and handles before it turns
 * to tables. A table becomes a registered interface bridge or goes through a converter made once
 * per target type and shared by the translators: array, list, dictionary or record. Converters
 * push while they read, so they need an absolute stack index, and they leave the stack as high as
 * they found it, even when an element fails to convert.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using static Ravel.LuaDLL;

namespace Ravel;

// Reading Lua values as host values: primitives, enumerations, params arrays, containers and records.
public sealed partial class ObjectTranslator
{
    public T Get<T>(IntPtr L, int idx) => LuaValue<T>.Get(this, L, idx);

    public bool Check<T>(IntPtr L, int idx) => LuaValue<T>.Check(this, L, idx);

    /// <summary>A Lua value as the host sees it with no target type.</summary>
    public object? GetObject(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER:
                // The integer subtype is asked first, because a 64-bit integer read as a floating
                // number loses digits beyond 2^53. So Lua's 3 arrives as an integer and 3.0 as a
                // floating number.
                if (lua_isinteger(L, idx) != 0) return lua_tointeger(L, idx, IntPtr.Zero);
                return lua_tonumber(L, idx, IntPtr.Zero);
            case LUA_TSTRING: return lua_tostring(L, idx);
            // Each read takes a new registry reference, owned by the handle made here; the table
            // cannot be collected until that reference is released.
            case LUA_TTABLE: return new LuaTable(Ref(L, idx), luaEnv);
            case LUA_TFUNCTION: return new LuaFunction(Ref(L, idx), luaEnv);
            // A userdata that is not ours, or whose slot has since passed to another object, reads
            // as null and raises nothing.
            case LUA_TUSERDATA: return TryGetHostObject(L, idx, out var o) ? o : null;
            default: return null;
        }
    }

    /// <summary>
    /// A table as an array of host objects, elements 1 to its length each read as <see cref="GetObject"/> reads
    /// it; any other value as <see cref="GetAs"/> converts it.
    /// </summary>
    internal object?[]? GetArgs(IntPtr L, int idx)
    {
        // Nil or a missing argument gives null here, a host object array is returned as it is, and
        // a value that fits neither throws.
        if (lua_type(L, idx) != LUA_TTABLE) return (object?[]?)GetAs(L, idx, typeof(object[]));
        // Each element is pushed on top of the stack, which would shift what a negative index
        // points at.
        idx = lua_absindex(L, idx);
        var n = (int)Math.Min(lua_rawlen(L, idx), int.MaxValue);
        var r = new object?[n];
        for (var i = 0; i < n; i++)
        {
            // The read tells the element's type: an integer, the bus's usual argument, is taken at once.
            r[i] = lua_rawgeti(L, idx, i + 1) == LUA_TNUMBER && lua_isinteger(L, -1) != 0
                ? lua_tointeger(L, -1, IntPtr.Zero)
                : GetObject(L, -1);
            lua_pop(L, 1);
        }
        return r;
    }

    /// <summary>
    /// Stores the value in the registry and returns its reference number. luaL_ref pops the copy
    /// pushed here, so the stack keeps its height and a negative index stays good for the caller.
    /// </summary>
    internal static int Ref(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>A Lua value converted to <paramref name="t"/>; a value of the wrong kind fails as an invalid cast.</summary>
    internal object? GetAs(IntPtr L, int idx, Type t)
    {
        if (t == typeof(object)) return GetObject(L, idx);
        var lt = lua_type(L, idx);
        // LUA_TNONE lies below LUA_TNIL, so an argument that was not passed is treated like an
        // explicit nil: null for reference and nullable types, the zero-initialised or constructed
        // default for other value types.
        if (lt <= LUA_TNIL)
        {
            if (!t.IsValueType || Nullable.GetUnderlyingType(t) != null) return null;
            return DefaultOf(t);
        }
        // A boxed nullable is just its boxed inner value, so from here on int? is read exactly as
        // int.
        if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
        if (t.IsEnum) return GetEnum(L, idx, t);
        // String and decimal are named because IsPrimitive is false for both.
        if (t.IsPrimitive || t == typeof(string) || t == typeof(decimal)) return ReadPrimitive(L, idx, t);
        // A userdata that holds no live object of ours fails this test and goes on to the final
        // invalid cast.
        if (lt == LUA_TUSERDATA && TryGetHostObject(L, idx, out var o))
        {
            if (o == null || t.IsInstanceOfType(o)) return o;
            throw new InvalidCastException("invalid cast: expect " + t.GetFriendlyName() + ", got " + o.GetType().GetFriendlyName());
        }
        if (t == typeof(LuaTable) && lt == LUA_TTABLE) return new LuaTable(Ref(L, idx), luaEnv);
        if (t == typeof(LuaFunction) && lt == LUA_TFUNCTION) return new LuaFunction(Ref(L, idx), luaEnv);
        if (t == typeof(LuaBase) && lt is LUA_TTABLE or LUA_TFUNCTION) return GetObject(L, idx);
        if (t == typeof(byte[]) && lt == LUA_TSTRING) return lua_tobytes(L, idx);
        if (typeof(Delegate).IsAssignableFrom(t) && lt == LUA_TFUNCTION) return GetDelegate(L, idx, t);
        // True for Type and for the bases and interfaces of Type. A table that stands for no class
        // falls through and may still convert as an ordinary table below.
        if (lt == LUA_TTABLE && t.IsAssignableFrom(typeof(Type)))
        {
            // A class table stands for its host type.
            luaEnv.PushClassType(L, idx);
            var type = TryGetHostObject(L, -1, out var ct) ? ct as Type : null;
            lua_pop(L, 1);
            if (type != null) return type;
        }
        if (lt == LUA_TTABLE)
        {
            // The bridge keeps the table itself through a handle, so it works on the live table,
            // whereas the converters below copy the contents out.
            if (t.IsInterface && FindInterfaceBridge(t) is { } creator) return creator(new LuaTable(Ref(L, idx), luaEnv));
            if (TableConverter(t) is { } conv) return conv(this, L, lua_absindex(L, idx));
        }
        throw new InvalidCastException("invalid cast: expect " + t.GetFriendlyName() + ", got " + DescribeValue(L, idx));
    }

    /// <summary>
    /// Booleans follow Lua's truth, where only nil and false are false, so the number 0 reads as
    /// true. Integer targets narrower than 64 bits are first read as a long and then cut down.
    /// </summary>
    private static object ReadPrimitive(IntPtr L, int idx, Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => lua_toboolean(L, idx) != 0,
        TypeCode.String => lua_tostring(L, idx) ?? throw new InvalidCastException("string expected, got " + TypeName(lua_type(L, idx))),
        TypeCode.UInt64 => LuaValueFactory.ToUInt64(L, idx),
        TypeCode.Single => (float)LuaValueFactory.ToNumber(L, idx),
        TypeCode.Double => LuaValueFactory.ToNumber(L, idx),
        TypeCode.Decimal => (decimal)LuaValueFactory.ToNumber(L, idx),
        TypeCode.Char => unchecked((char)LuaValueFactory.ToInteger(L, idx)),
        _ => NarrowInteger(LuaValueFactory.ToInteger(L, idx), t),
    };

    /// <summary>
    /// Keeps the low bits and does not raise on overflow: 300 read as a byte gives 44, and -1 read
    /// as a ushort gives 65535.
    /// </summary>
    private static object NarrowInteger(long v, Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => unchecked((sbyte)v),
        TypeCode.Byte => unchecked((byte)v),
        TypeCode.Int16 => unchecked((short)v),
        TypeCode.UInt16 => unchecked((ushort)v),
        TypeCode.Int32 => unchecked((int)v),
        TypeCode.UInt32 => unchecked((uint)v),
        _ => v,
    };

    /// <summary>
    /// One boxed default per value type, handed out again and again, so a box taken from here must
    /// not be changed in place.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, object> s_defaults = new();

    private static object DefaultOf(Type t) => s_defaults.GetOrAdd(t, static x => Activator.CreateInstance(x)!);

    /// <summary>An enumeration from its userdata, a number or the value's name.</summary>
    public object GetEnum(IntPtr L, int idx, Type t)
    {
        var lt = lua_type(L, idx);
        switch (lt)
        {
            // The userdata must hold exactly this enumeration type; a value of another enumeration
            // ends in the exception at the bottom.
            case LUA_TUSERDATA when TryGetHostObject(L, idx, out var o) && o != null && o.GetType() == t:
                return o;
            case LUA_TNUMBER:
                // A number is not checked against the declared values, so combined flags pass.
                return Enum.ToObject(t, LuaValueFactory.ToInteger(L, idx));
            case LUA_TSTRING:
                var name = lua_tostring(L, idx)!;
                // TryParse is case-sensitive here but also accepts digits and comma-separated
                // names. IsDefined then lets through only a declared value: "7" passes only if
                // some member equals 7.
                if (Enum.TryParse(t, name, false, out var value) && Enum.IsDefined(t, value!)) return value!;
                throw new InvalidCastException("invalid enum name " + name + " for " + t.Name);
        }
        throw new InvalidCastException("invalid lua type for " + t.Name + "! Expect number or string, got + " + TypeName(lt));
    }

    /// <summary>The rest of the arguments from <paramref name="idx"/> on, for a trailing params array.</summary>
    public TElem[] GetParams<TElem>(IntPtr L, int idx)
    {
        // The index must be positive, as it is counted against the stack top. With 5 values on the
        // stack and an index of 3, n is 3 and slots 3, 4 and 5 are read; with an index of 6, n is
        // 0 and the array is empty.
        var n = lua_gettop(L) - idx + 1;
        if (n <= 0) return [];
        var r = new TElem[n];
        for (var i = 0; i < n; i++) r[i] = LuaValue<TElem>.Get(this, L, idx + i);
        return r;
    }

    // ---- tables to host containers and records ----

    private delegate object TableConv(ObjectTranslator t, IntPtr L, int idx);

    /// <summary>
    /// A null entry is an answer too: the type was examined and no table converts to it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TableConv?> s_tableConverters = new();

    /// <summary>
    /// Interface bridges are looked up afresh on each call, outside the converter cache, so one
    /// registered later is still found.
    /// </summary>
    internal static bool IsTableConvertible(Type t) => TableConverter(t) != null || (t.IsInterface && FindInterfaceBridge(t) != null);

    private static TableConv? TableConverter(Type t) => s_tableConverters.GetOrAdd(t, MakeTableConverter);

    /// <summary>
    /// The container tests must precede the record test: List and Dictionary have public
    /// parameterless constructors and would otherwise be filled by property name instead of by
    /// element.
    /// </summary>
    private static TableConv? MakeTableConverter(Type t)
    {
        MethodInfo? m = null;
        if (t.IsArray && t.GetArrayRank() == 1) m = typeof(ObjectTranslator).GetMethod(nameof(TableToArray), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(t.GetElementType()!);
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            m = typeof(ObjectTranslator).GetMethod(nameof(TableToList), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(t.GetGenericArguments());
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            m = typeof(ObjectTranslator).GetMethod(nameof(TableToDictionary), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(t.GetGenericArguments());
        // A named list type (a class that only derives from a list) is filled from the sequence like a list.
        else if (t is { IsClass: true, IsAbstract: false, BaseType: { IsGenericType: true } b } && b.GetGenericTypeDefinition() == typeof(List<>) &&
                 t.GetConstructor(Type.EmptyTypes) != null)
            m = typeof(ObjectTranslator).GetMethod(nameof(TableToListType), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(t, b.GetGenericArguments()[0]);
        // With a null first argument this makes an open instance delegate: the translator passed
        // as the first parameter becomes the method's "this", so one cached converter serves any
        // translator.
        if (m != null) return (TableConv)Delegate.CreateDelegate(typeof(TableConv), null, m);
        if (t.IsAbstract || t.IsInterface || t.IsPrimitive || typeof(Delegate).IsAssignableFrom(t) || t == typeof(string)) return null;
        // Only classes need the constructor check; Activator can create a value type without a
        // declared one.
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) == null) return null;
        var reader = RecordReader.For(t);
        return reader == null ? null : (tr, L, idx) => reader.Read(tr, L, idx);
    }

    /// <summary>
    /// Length and elements are read raw, so the __len and __index metamethods play no part. Lua's
    /// element i + 1 lands at host index i.
    /// </summary>
    private object TableToArray<TElem>(IntPtr L, int idx)
    {
        var n = (int)lua_rawlen(L, idx);
        var r = new TElem[n];
        for (var i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            try { r[i] = LuaValue<TElem>.Get(this, L, -1); }
            finally { lua_pop(L, 1); }
        }
        return r;
    }

    private object TableToListType<TList, TElem>(IntPtr L, int idx) where TList : List<TElem>, new()
    {
        var r = new TList();
        r.AddRange((List<TElem>)TableToList<TElem>(L, idx));
        return r;
    }

    private object TableToList<TElem>(IntPtr L, int idx)
    {
        var n = (int)lua_rawlen(L, idx);
        var r = new List<TElem>(n);
        for (var i = 0; i < n; i++)
        {
            lua_rawgeti(L, idx, i + 1);
            try { r.Add(LuaValue<TElem>.Get(this, L, -1)); }
            finally { lua_pop(L, 1); }
        }
        return r;
    }

    /// <summary>
    /// Entries whose key does not pass the check for TKey are skipped silently, while a value that
    /// cannot be converted throws and ends the whole read.
    /// </summary>
    private object TableToDictionary<TKey, TValue>(IntPtr L, int idx) where TKey : notnull
    {
        var r = new Dictionary<TKey, TValue>();
        var top = lua_gettop(L);
        try
        {
            lua_pushnil(L);
            while (luaEnv.SafeNext(L, idx))
            {
                if (LuaValue<TKey>.Check(this, L, -2))
                    r[LuaValue<TKey>.Get(this, L, -2)] = LuaValue<TValue>.Get(this, L, -1);
                // Drops only the value; the key must stay on top, because the next step of the
                // traversal starts from it.
                lua_pop(L, 1);
            }
        }
        finally
        {
            // A conversion that throws leaves the key and value behind, and this removes them.
            lua_settop(L, top);
        }
        return r;
    }

    /// <summary>Reads a table into a new record: each public field or writable property by name; absent ones keep their initial value.</summary>
    private sealed class RecordReader
    {
        private readonly Type type;
        /// <summary>
        /// Names are encoded to UTF-8 once, when the reader is made. The position in this array is
        /// also the position of the member's setter.
        /// </summary>
        private readonly (byte[] name, byte[]? alias, MemberInfo member)[] members;
        // A member's setter is compiled the first time a table gives that member a value: asking whether a table
        // converts to a class (every typed reader of the class asks it) compiles nothing, nor does a table that
        // sets a few members of a class with hundreds. Two threads may compile one setter; either copy serves.
        private readonly Action<object, ObjectTranslator, IntPtr, int>?[] setters;

        private RecordReader(Type type, (byte[], byte[]?, MemberInfo)[] members)
        {
            this.type = type;
            this.members = members;
            setters = new Action<object, ObjectTranslator, IntPtr, int>?[members.Length];
        }

        /// <summary>
        /// Inherited public members are included. Read-only fields, indexers and by-ref-like types
        /// are left out, since a setter could not assign them from a single boxed-safe table value.
        /// </summary>
        public static RecordReader? For(Type t)
        {
            var list = new List<(byte[], byte[]?, MemberInfo)>();
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly && !f.IsLiteral && !f.FieldType.IsByRefLike) list.Add((Utf8(f.Name), Alias(t, f.Name), f));
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0 && !p.PropertyType.IsByRefLike)
                    list.Add((Utf8(p.Name), Alias(t, p.Name), p));
            return new RecordReader(t, list.ToArray());
        }

        private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

        // A value type's X is also read from a table's x, as the scripts write it.
        private static byte[]? Alias(Type t, string name) =>
            t.IsValueType && LuaClassBinder.LowerFirst(name) is var a && a != name ? Utf8(a) : null;

        private static Action<object, ObjectTranslator, IntPtr, int> Setter(Type t, MemberInfo m)
        {
            var box = Expression.Parameter(typeof(object), "box");
            var tr = Expression.Parameter(typeof(ObjectTranslator), "t");
            var L = Expression.Parameter(typeof(IntPtr), "L");
            var idx = Expression.Parameter(typeof(int), "idx");
            var mt = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            var read = LuaClassBinder.ReadExpr(mt, tr, L, idx);
            // Unbox yields a reference into the box, so the assignment changes the record itself;
            // a Convert would assign to a temporary copy of the struct.
            Expression target = t.IsValueType ? Expression.Unbox(box, t) : Expression.Convert(box, t);
            var assign = Expression.Assign(Expression.MakeMemberAccess(target, m), read);
            return Expression.Lambda<Action<object, ObjectTranslator, IntPtr, int>>(assign, box, tr, L, idx).Compile();
        }

        public object Read(ObjectTranslator tr, IntPtr L, int idx)
        {
            // A fresh instance is needed for each read, because the setters write into this very
            // box; the shared one from DefaultOf would carry values over to later reads.
            var o = Activator.CreateInstance(type)!;
            var env = tr.luaEnv;
            for (int i = 0; i < members.Length; i++)
            {
                var (name, alias, member) = members[i];
                var top = lua_gettop(L);
                try
                {
                    if (!ReadField(env, L, idx, name) && alias != null)
                    {
                        // Clears what the first attempt left before the alias is tried. For a
                        // struct's X, the table's x is consulted only when X is nil, so X wins
                        // when both are present.
                        lua_settop(L, top);
                        ReadField(env, L, idx, alias);
                    }
                    // Only nil counts as absent; false is assigned like any other value.
                    if (!lua_isnil(L, -1)) (setters[i] ??= Setter(type, member))(o, tr, L, lua_gettop(L));
                }
                finally
                {
                    lua_settop(L, top);
                }
            }
            return o;
        }

        /// <summary>
        /// Leaves the error function and the value on the stack, with the value on top, so the
        /// caller must restore the height. The read runs under lua_pcall, so a Lua error raised on
        /// the way comes out as a host exception.
        /// </summary>
        private static bool ReadField(LuaEnv env, IntPtr L, int idx, byte[] name)
        {
            var err = env.PushErrorFunc(L);
            env.PushHelper(L, LuaEnv.Helper.PGet);
            lua_pushvalue(L, idx);
            lua_pushbytes(L, name);
            if (lua_pcall(L, 2, 1, err) != LUA_OK) throw env.TakeError(L);
            return !lua_isnil(L, -1);
        }
    }
}
