/*
 * Builds the Lua tables through which scripts see a host type. BuildMetatable makes the table that
 * governs a type's objects and BuildClassTable the one with its static members and constructors;
 * both walk the public members by reflection, register stubs or ready functions for them, and
 * leave just the finished table on the stack. A stub's first call runs one of the Compile methods,
 * which builds an expression tree: take the object from stack index 1, read the arguments, act,
 * push the results and return their number. DelegateBridge builds its callbacks with the same
 * ReadExpr and PushExpr, so values convert alike in both directions.
 */
using System.Linq.Expressions;
using System.Reflection;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// Installs the wrapper of an exposed class: one host function per member (per overload group), each a
/// delegate compiled once from the member's signature on the member's first call, so a call does no
/// reflection. Object members go into the type's metatable, static members and the constructor into its
/// class table.
/// </summary>
internal static class LuaClassBinder
{
    private const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// Without FlattenHierarchy reflection returns only the statics a class declares itself, so
    /// inherited static members and operators do not appear in a derived class's tables.
    /// </summary>
    private const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static;

    /// <summary>
    /// These lookups go by name alone, so each target has to be public and have a single overload:
    /// a second one would make GetMethod throw and fail the initialisation of this whole class.
    /// </summary>
    private static readonly MethodInfo s_getSelf = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.GetSelf))!;
    private static readonly MethodInfo s_updateSelf = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.UpdateSelf))!;
    private static readonly MethodInfo s_getParams = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.GetParams))!;
    private static readonly MethodInfo s_gettop = typeof(LuaDLL).GetMethod(nameof(lua_gettop))!;

    private static readonly MethodInfo s_liveSelfOf = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.LiveSelfOf))!;
    private static readonly MethodInfo s_toInteger = typeof(LuaValueFactory).GetMethod(nameof(LuaValueFactory.ToInteger))!;
    private static readonly MethodInfo s_toNumber = typeof(LuaValueFactory).GetMethod(nameof(LuaValueFactory.ToNumber))!;
    private static readonly MethodInfo s_pushInteger = typeof(LuaDLL).GetMethod(nameof(lua_pushinteger))!;
    private static readonly MethodInfo s_pushNumber = typeof(LuaDLL).GetMethod(nameof(lua_pushnumber))!;
    private static readonly MethodInfo s_pushBoolean = typeof(LuaDLL).GetMethod(nameof(lua_pushboolean))!;

    /// <summary>
    /// Reads the Lua value at <paramref name="idx"/> as a <paramref name="t"/>: numbers are read in place, as
    /// <see cref="LuaValue{T}.Get"/> reads them, everything else through it.
    /// </summary>
    public static Expression ReadExpr(Type t, Expression tr, Expression L, Expression idx)
    {
        // Type.GetTypeCode reports an enum as its underlying integer type, so without this test an
        // enum would be read as a plain number instead of going through LuaValue.
        if (!t.IsEnum)
        {
            switch (Type.GetTypeCode(t))
            {
                case TypeCode.Int64: return Expression.Call(s_toInteger, L, idx);
                case TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.SByte or TypeCode.Byte or TypeCode.Char:
                    // Expression.Convert does not check for overflow: a number too large for the
                    // target keeps only its low bits, so 300 read as a byte gives 44 and no error.
                    return Expression.Convert(Expression.Call(s_toInteger, L, idx), t);
                case TypeCode.Double: return Expression.Call(s_toNumber, L, idx);
                case TypeCode.Single: return Expression.Convert(Expression.Call(s_toNumber, L, idx), t);
            }
        }
        // UInt64, Boolean, String and the types without a case above arrive here. The tree holds
        // the static field and not its value, so the converter is fetched from LuaValue on each
        // call.
        return Expression.Invoke(Expression.Field(null, typeof(LuaValue<>).MakeGenericType(t).GetField("Get")!), tr, L, idx);
    }

    /// <summary>Pushes a <paramref name="t"/>: numbers and booleans in place, as <see cref="LuaValue{T}.Push"/> pushes them.</summary>
    public static Expression PushExpr(Type t, Expression tr, Expression L, Expression value)
    {
        // Enums are kept out of the switch for the same reason as in ReadExpr; pushing them as
        // bare integers would lose their type.
        if (!t.IsEnum)
        {
            switch (Type.GetTypeCode(t))
            {
                case TypeCode.Int64: return Expression.Call(s_pushInteger, L, value);
                case TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.SByte or TypeCode.Byte or TypeCode.Char:
                    // Widening to long keeps the value of unsigned types, so a uint of 4294967295
                    // is pushed as that number and not as -1.
                    return Expression.Call(s_pushInteger, L, Expression.Convert(value, typeof(long)));
                case TypeCode.Double: return Expression.Call(s_pushNumber, L, value);
                case TypeCode.Single: return Expression.Call(s_pushNumber, L, Expression.Convert(value, typeof(double)));
                case TypeCode.Boolean: return Expression.Call(s_pushBoolean, L, Expression.Condition(value, Expression.Constant(1), Expression.Constant(0)));
            }
        }
        return Expression.Invoke(Expression.Field(null, typeof(LuaValue<>).MakeGenericType(t).GetField("Push")!), tr, L, value);
    }

    /// <summary>
    /// The object an instance member runs on. An object of a class is taken from its slot by its exact type; the
    /// full checks of <see cref="ObjectTranslator.GetSelf{T}"/> (and their errors) run only when that fails.
    /// </summary>
    private static Expression SelfExpr(Type type, Expression t, Expression L)
    {
        var strict = Expression.Call(t, s_getSelf.MakeGenericMethod(type), L, Expression.Constant(1));
        // Coalesce needs a left side that can be null, which a struct is not, so value types take
        // the full check directly.
        if (type.IsValueType) return strict;
        // An object of a class unrelated to the engine's objects is never destroyed under the scripts.
        var mayBeEngineObject = type.IsInterface || typeof(Engine.EngineObject).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Engine.EngineObject));
        // The flag is true for an interface, for a class derived from EngineObject and for a base
        // of it such as object, since a variable of these types can hold an engine object. It is
        // settled when the wrapper is compiled and stored as a constant. The strict expression is
        // evaluated only when LiveSelfOf returns null.
        return Expression.Coalesce(Expression.Call(t, s_liveSelfOf.MakeGenericMethod(type), L, Expression.Constant(mayBeEngineObject)), strict);
    }

    /// <summary>
    /// LuaValue cannot be closed over ref structs, pointers or open generic types, so members that
    /// mention them are left out. A by-ref type is judged by its element: ref int passes, ref
    /// Span&lt;int&gt; does not.
    /// </summary>
    private static bool Usable(Type t) => !t.IsByRefLike && !t.IsPointer && !t.ContainsGenericParameters &&
        !(t.IsByRef && (t.GetElementType()!.IsByRefLike || t.GetElementType()!.IsPointer));

    // Host operators as Lua metamethods (equality stays with __eq over Equals).
    private static readonly (string op, string meta)[] Operators =
    [
        ("op_Addition", "__add"), ("op_Subtraction", "__sub"), ("op_Multiply", "__mul"), ("op_Division", "__div"),
        ("op_UnaryNegation", "__unm"), ("op_LessThan", "__lt"), ("op_LessThanOrEqual", "__le"),
    ];

    /// <summary>
    /// Operators are special-name methods, which the general test below turns down, so they need a
    /// test of their own. By-ref operands are refused, which also leaves out operators that take
    /// their operands with in.
    /// </summary>
    private static bool UsableOperator(MethodInfo m) =>
        !m.IsGenericMethodDefinition && m.GetParameters().All(p => Usable(p.ParameterType) && !p.ParameterType.IsByRef) && Usable(m.ReturnType);

    /// <summary>
    /// Special-name methods are property and event accessors and operators, which are installed on
    /// their own paths; constructors carry the same mark and are therefore let through explicitly.
    /// Properties and fields do not pass this test, only their types are checked, so the Obsolete
    /// rule covers methods and constructors alone.
    /// </summary>
    private static bool Usable(MethodBase m) =>
        !m.IsGenericMethodDefinition && (m is ConstructorInfo || !m.IsSpecialName) && m.GetCustomAttribute<ObsoleteAttribute>() == null &&
        m.GetParameters().All(p => Usable(p.ParameterType)) && (m is not MethodInfo mi || Usable(mi.ReturnType) && !mi.ReturnType.IsByRef);

    /// <summary>
    /// Pushes the instance method <paramref name="name"/> of <paramref name="type"/> as a call of that class's own
    /// body (overrides in derived classes are skipped); false when the class has no such public method.
    /// </summary>
    internal static bool PushBaseMethod(ObjectTranslator tr, IntPtr L, Type type, string name)
    {
        // GetMethods returns inherited public methods too, so a body the class takes over from its
        // own base is found as well. When the answer is false nothing has been pushed, and the
        // caller must not expect a value on the stack.
        var overloads = type.GetMethods(InstanceFlags).Where(m => m.Name == name && Usable(m)).Cast<MethodBase>().ToArray();
        if (overloads.Length == 0) return false;
        PushOverloads(tr, L, overloads, type, isStatic: false, nonVirtual: true);
        return true;
    }

    // ---- metatable (object side) ----

    public static void BuildMetatable(ObjectTranslator tr, IntPtr L, Type type)
    {
        // The caller finds the finished metatable on the top of the stack. Everything pushed in
        // between is addressed through the absolute indexes kept in mt, methods, getters and
        // setters, so the order of the pushes above them does not matter to later steps.
        var env = tr.luaEnv;
        // Building pushes a dozen values; the caller may be a host function with its own values pushed.
        lua_checkstack(L, 24);
        // The members shown can belong to another type than the object's own: when B is not
        // exposed but its base A is, B's objects get A's members, while the name and the recorded
        // indexers stay those of B. Arrays, delegates and lists of script values show their own
        // members without being exposed. Null means there is no type to show.
        var bound = LuaExposure.IsExposed(type) || type.IsArray || typeof(Delegate).IsAssignableFrom(type) || LuaExposure.IsListOfScriptValues(type)
            ? type
            : LuaExposure.NearestExposedBase(type);

        // Lua looks __index and __newindex up in this table on every member read and write of an object: they go
        // in first, into a table sized for every field it will hold, so each keeps the first slot its name's hash
        // gives (a later name that lands there is chained elsewhere, and no resize reorders them) and its lookup
        // ends at its first probe, unless the two share that slot. Their real values replace these placeholders.
        lua_createtable(L, 0, 16);
        var mt = lua_gettop(L);
        // An opaque type gets neither field, so Lua itself raises an error when a script indexes
        // such an object.
        if (bound != null)
        {
            lua_pushboolean(L, 1);
            lua_setfield(L, mt, "__index");
            lua_pushboolean(L, 1);
            lua_setfield(L, mt, "__newindex");
        }
        SetField(L, mt, "__name", type.FullName ?? type.Name);
        // Lua calls the finaliser itself, with no wrapper around it to raise an error, hence the
        // raw entry. The field has to be present before the first object receives this metatable,
        // because Lua marks an object for finalisation at the moment the metatable is set.
        HostFunctions.PushClosure(L, tr.id, tr.GcFunctionId, raw: true);
        lua_setfield(L, mt, "__gc");
        // A null object and a ToString that returns null both print as "null"; a value that is no
        // host object prints as "?".
        tr.PushHostFunction(L, static (t, L) => { lua_pushstring(L, t.TryGetHostObject(L, 1, out var o) ? o?.ToString() ?? "null" : "?"); return 1; }, 1);
        lua_setfield(L, mt, "__tostring");
        // Lua consults __eq only when two userdata are not the same one, so this makes separate
        // handles on equal structs compare as equal. Objects of classes get no __eq here and
        // compare by handle.
        if (type.IsValueType)
        {
            tr.PushHostFunction(L, static (t, L) =>
            {
                var eq = t.TryGetHostObject(L, 1, out var a) && t.TryGetHostObject(L, 2, out var b) && Equals(a, b);
                lua_pushboolean(L, eq ? 1 : 0);
                return 1;
            }, 1);
            lua_setfield(L, mt, "__eq");
        }

        // Nothing but the metatable is left on the stack at this point, so the early return needs
        // no lua_settop.
        if (bound == null)
        {
            // Not exposed: an opaque handle the scripts can hold and hand back, with no members.
            return;
        }

        // The first table holds functions the scripts fetch and call themselves, the other two
        // hold functions that run when a member is read or written. They are kept apart because a
        // member name can have a reader, a writer or both.
        var methods = NewTable(L);
        var getters = NewTable(L);
        var setters = NewTable(L);
        var hasIndexer = false;
        var hasGetters = false;
        HostFunction? indexGet = null, indexSet = null;
        // The native __newindex enters a writer with its own arguments (object, key, value); a Lua-side one calls
        // it with the object and the value.
        var valueIndex = env.UsesNative ? 3 : 2;

        // A Lua table has one slot per name, while C# allows several methods to share one, so each
        // group becomes a single function that picks the overload at the call. Public methods
        // inherited from base classes are in the list too.
        foreach (var group in bound.GetMethods(InstanceFlags).Where(Usable).GroupBy(m => m.Name))
        {
            var overloads = group.ToArray();
            PushOverloads(tr, L, overloads.Cast<MethodBase>().ToArray(), bound, isStatic: false);
            lua_setfield(L, methods, group.Key);
        }
        foreach (var e in bound.GetEvents(InstanceFlags))
        {
            // An event sits among the methods because the scripts call it like one. The 3 below
            // counts the object, the sign and the function.
            if (e.EventHandlerType == null || e.AddMethod is not { IsPublic: true }) continue;
            tr.PushHostFunction(L, Lazy(() => CompileEvent(bound, e, isStatic: false)), 0, 3);
            lua_setfield(L, methods, e.Name);
        }
        foreach (var p in bound.GetProperties(InstanceFlags))
        {
            if (!Usable(p.PropertyType)) continue;
            var ip = p.GetIndexParameters();
            if (ip.Length == 1 && Usable(ip[0].ParameterType))
            {
                // Reader and writer are picked separately, each from the first one-key indexer
                // that offers it publicly; later indexers are passed over. With a read-only
                // indexer first and a writable one second, the two come from different properties.
                if (p.GetMethod is { IsPublic: true } && indexGet == null) { var ip0 = p; indexGet = Lazy(() => CompileIndexerGet(bound, ip0)); }
                if (p.SetMethod is { IsPublic: true } && indexSet == null) { var ip1 = p; indexSet = Lazy(() => CompileIndexerSet(bound, ip1)); }
                hasIndexer = true;
                continue;
            }
            // Indexers with several keys, and those with one key of an unusable type, end here and
            // stay hidden from the scripts.
            if (ip.Length != 0) continue;
            if (p.GetMethod is { IsPublic: true })
            {
                // The two closing numbers are results and arguments: a reader gives 1 value from
                // the object alone, a writer gives 0 from the object and the value. The property's
                // type is recorded with the stub, whereas a writer records null because it returns
                // nothing.
                tr.PushMemberEntry(L, Lazy(tr, bound, p.Name, p.PropertyType, () => CompileGetter(bound, p, isStatic: false)), 1, 1);
                lua_setfield(L, getters, p.Name);
                hasGetters = true;
            }
            if (p.SetMethod is { IsPublic: true })
            {
                tr.PushMemberEntry(L, Lazy(tr, bound, p.Name, null, () => CompileSetter(bound, p, isStatic: false, valueIndex)), 0, 2);
                lua_setfield(L, setters, p.Name);
            }
        }
        foreach (var f in bound.GetFields(InstanceFlags))
        {
            if (!Usable(f.FieldType)) continue;
            // Engine value types name their fields X, Y, Z; the scripts write x, y, z.
            var alias = bound.IsValueType ? LowerFirst(f.Name) : null;
            tr.PushMemberEntry(L, Lazy(tr, bound, f.Name, f.FieldType, () => CompileGetter(bound, f, isStatic: false)), 1, 1);
            hasGetters = true;
            // Storing a field pops it from the stack, so a second name needs a copy made first. A
            // struct's field X is then reachable as X and as x, and both names share one function.
            if (alias != null && alias != f.Name) lua_pushvalue(L, -1);
            lua_setfield(L, getters, f.Name);
            if (alias != null && alias != f.Name) lua_setfield(L, getters, alias);
            // A readonly field gets a reader only. Constants are static, so the instance side
            // needs no test for them.
            if (!f.IsInitOnly)
            {
                tr.PushMemberEntry(L, Lazy(tr, bound, f.Name, null, () => CompileSetter(bound, f, isStatic: false, valueIndex)), 0, 2);
                if (alias != null && alias != f.Name) lua_pushvalue(L, -1);
                lua_setfield(L, setters, f.Name);
                if (alias != null && alias != f.Name) lua_setfield(L, setters, alias);
            }
        }
        if (bound.IsArray)
        {
            // Indexes count from 0 as in C#: for an array of 3 elements, 0 to 2 give values, while
            // 3 and -1 give null to PushAny instead of raising an error. A key that is not stored
            // as an integer, such as 1.0 or a string, reads as nil.
            indexGet = static (t, L) =>
            {
                var arr = t.GetSelf<Array>(L, 1);
                if (lua_isinteger(L, 2) == 0) { lua_pushnil(L); return 1; }
                var i = lua_tointegerx(L, 2, out _);
                t.PushAny(L, i >= 0 && i < arr.Length ? arr.GetValue(i) : null);
                return 1;
            };
            var elem = bound.GetElementType()!;
            indexSet = (t, L) =>
            {
                var arr = t.GetSelf<Array>(L, 1);
                var i = LuaValueFactory.ToInteger(L, 2);
                // Unlike a read, a write outside the array fails: the exception reaches the script
                // as a Lua error. The value at 3 is converted to the element type only after this
                // check.
                if (i < 0 || i >= arr.Length) throw new IndexOutOfRangeException("index " + i + " outside the array of " + arr.Length);
                arr.SetValue(t.GetAs(L, 3, elem), i);
                return 0;
            };
            tr.PushHostFunction(L, static (t, L) => { lua_pushinteger(L, t.GetSelf<Array>(L, 1).Length); return 1; }, 1);
            lua_setfield(L, mt, "__len");
            hasIndexer = true;
        }
        else if (typeof(System.Collections.ICollection).IsAssignableFrom(bound))
        {
            // #list counts a host list as it counts an array.
            tr.PushHostFunction(L, static (t, L) => { lua_pushinteger(L, t.GetSelf<System.Collections.ICollection>(L, 1).Count); return 1; }, 1);
            lua_setfield(L, mt, "__len");
        }
        // Delegate and MulticastDelegate themselves declare no Invoke method, so the lookup below
        // would find nothing for them.
        if (typeof(Delegate).IsAssignableFrom(bound) && bound != typeof(Delegate) && bound != typeof(MulticastDelegate))
        {
            var invoke = bound.GetMethod("Invoke")!;
            if (Usable(invoke))
            {
                // Compiled at once and not through a stub. The -1 leaves the number of results
                // open, as a delegate may return nothing, one value, or further values for its
                // by-ref parameters.
                tr.PushHostFunction(L, CompileMethod(invoke, bound, isStatic: false), -1);
                lua_setfield(L, mt, "__call");
            }
            var dt = bound;
            // Combine and Remove leave their operands as they are and return another delegate, so
            // a script has to store the outcome, as in f = f + g. Removing the last listener
            // yields null.
            tr.PushHostFunction(L, (t, L) => { t.PushAny(L, Delegate.Combine((Delegate?)t.GetAs(L, 1, dt), (Delegate?)t.GetAs(L, 2, dt))); return 1; }, 1);
            lua_setfield(L, mt, "__add");
            tr.PushHostFunction(L, (t, L) => { t.PushAny(L, Delegate.Remove((Delegate?)t.GetAs(L, 1, dt), (Delegate?)t.GetAs(L, 2, dt))); return 1; }, 1);
            lua_setfield(L, mt, "__sub");
        }

        // A string is enumerable by character, so it has to be excluded by name.
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(bound) && bound != typeof(string))
        {
            tr.PushHostFunction(L, static (t, L) => HostPairs.Begin(t, L), 3);
            lua_setfield(L, mt, "__pairs");
        }

        foreach (var (op, meta) in Operators)
        {
            // Operators are static, so both operands count as arguments, at 1 and 2. Lua tries the
            // left operand's metamethod and then the right one's, keeping their order, so 2 * v
            // and v * 2 can both arrive here and the overload check tells them apart.
            var overloads = bound.GetMethods(StaticFlags).Where(m => m.Name == op && UsableOperator(m)).ToArray();
            if (overloads.Length == 0) continue;
            PushOverloads(tr, L, overloads.Cast<MethodBase>().ToArray(), bound, isStatic: true);
            lua_setfield(L, mt, meta);
        }

        // __index / __newindex: native closures over the member tables that enter a reader or writer directly,
        // or without the native helpers Lua closures over them, so a getter's error is raised on the Lua side.
        var name = LuaExposure.ScriptName(bound);
        var extra = hasIndexer && indexGet != null;
        // The native reader is used only when there is a getter or an indexer for it to enter; a
        // type with nothing but methods takes the Lua helper even in native mode. The choice of
        // the writer further down depends on UsesNative alone.
        if (env.UsesNative && (extra || hasGetters))
        {
            lua_pushvalue(L, methods);
            lua_pushvalue(L, getters);
            // Nil holds the third place when there is no indexer, because both variants take
            // exactly methods, getters and indexer, in that order.
            if (extra) tr.PushMemberEntry(L, indexGet!, 1, 2); else lua_pushnil(L);
            LuaNative.gen_obj_indexer!(L);
        }
        else
        {
            env.PushHelper(L, LuaEnv.Helper.ObjIndex);
            lua_pushvalue(L, methods);
            lua_pushvalue(L, getters);
            if (extra) tr.PushHostFunction(L, indexGet!, 1); else lua_pushnil(L);
            Call(L, 3, 1);
        }
        // Storing the closure pops it, so a copy is made first and the other one stays on the top
        // for RecordIndexer.
        lua_pushvalue(L, -1);
        lua_setfield(L, mt, "__index");
        env.RecordIndexer(L, "LuaIndexs", type);
        // This test has to agree with the one that set valueIndex. The native writer passes
        // object, key and value, so named setters were compiled to read index 3; the Lua one omits
        // the key and they read index 2. If the two disagreed, a setter would take the key for the
        // value or look past its arguments. Indexer writers need the key and read the value at 3
        // in both modes.
        if (env.UsesNative)
        {
            lua_pushvalue(L, setters);
            if (hasIndexer && indexSet != null) tr.PushMemberEntry(L, indexSet, 0, 3); else lua_pushnil(L);
            lua_pushstring(L, name);
            LuaNative.gen_obj_newindexer!(L);
        }
        else
        {
            env.PushHelper(L, LuaEnv.Helper.ObjNewIndex);
            lua_pushvalue(L, setters);
            if (hasIndexer && indexSet != null) tr.PushHostFunction(L, indexSet, 0); else lua_pushnil(L);
            lua_pushstring(L, name);
            Call(L, 3, 1);
        }
        lua_pushvalue(L, -1);
        lua_setfield(L, mt, "__newindex");
        env.RecordIndexer(L, "LuaNewIndexs", type);
        // The closures hold the member tables from here on, so only the metatable has to remain on
        // the stack.
        lua_settop(L, mt);
    }

    // ---- class table (static side) ----

    public static void BuildClassTable(ObjectTranslator tr, IntPtr L, Type type)
    {
        // The class table is left on the top of the stack. Static methods are stored in it
        // directly, whereas properties and fields go into the getters and setters tables, since
        // their values have to be read anew on each access.
        var env = tr.luaEnv;
        lua_checkstack(L, 24);
        lua_createtable(L, 0, 8);
        var cls = lua_gettop(L);
        var getters = NewTable(L);
        var setters = NewTable(L);

        if (type.IsEnum)
        {
            // Enum values are constants, so they are pushed once and stored as ordinary fields.
            // Two names for the same number each get their own field.
            foreach (var n in Enum.GetNames(type))
            {
                tr.PushAny(L, Enum.Parse(type, n));
                lua_setfield(L, cls, n);
            }
            // The enumeration cast: a number or a value's name to the value.
            var enumType = type;
            tr.PushHostFunction(L, (t, L) => { t.PushAny(L, t.GetEnum(L, 1, enumType)); return 1; }, 1, 1);
            lua_setfield(L, cls, "__CastFrom");
        }
        else
        {
            foreach (var group in type.GetMethods(StaticFlags).Where(Usable).GroupBy(m => m.Name))
            {
                PushOverloads(tr, L, group.Cast<MethodBase>().ToArray(), type, isStatic: true);
                lua_setfield(L, cls, group.Key);
            }
            foreach (var e in type.GetEvents(StaticFlags))
            {
                if (e.EventHandlerType == null || e.AddMethod is not { IsPublic: true }) continue;
                // Two arguments and not three as on the object side: with no object in front, the
                // sign is at 1 and the function at 2.
                tr.PushHostFunction(L, Lazy(() => CompileEvent(type, e, isStatic: true)), 0, 2);
                lua_setfield(L, cls, e.Name);
            }
            foreach (var p in type.GetProperties(StaticFlags))
            {
                if (!Usable(p.PropertyType) || p.GetIndexParameters().Length != 0) continue;
                if (p.GetMethod is { IsPublic: true })
                {
                    // A static reader takes no argument and a static writer only the value, at 1,
                    // which is where CompileSetter reads it for static members. The class side
                    // goes through the Lua helpers in either mode, so plain host functions are
                    // pushed here.
                    tr.PushHostFunction(L, Lazy(tr, type, p.Name, p.PropertyType, () => CompileGetter(type, p, isStatic: true)), 1, 0);
                    lua_setfield(L, getters, p.Name);
                }
                if (p.SetMethod is { IsPublic: true })
                {
                    tr.PushHostFunction(L, Lazy(tr, type, p.Name, null, () => CompileSetter(type, p, isStatic: true)), 0, 1);
                    lua_setfield(L, setters, p.Name);
                }
            }
            foreach (var f in type.GetFields(StaticFlags))
            {
                if (!Usable(f.FieldType)) continue;
                tr.PushHostFunction(L, Lazy(tr, type, f.Name, f.FieldType, () => CompileGetter(type, f, isStatic: true)), 1, 0);
                lua_setfield(L, getters, f.Name);
                // A constant has no storage to assign and is not marked as init-only, so it takes
                // the second test to keep it from getting a writer.
                if (!f.IsInitOnly && !f.IsLiteral)
                {
                    tr.PushHostFunction(L, Lazy(tr, type, f.Name, null, () => CompileSetter(type, f, isStatic: true)), 0, 1);
                    lua_setfield(L, setters, f.Name);
                }
            }
            // An exposed nested type (KBEngineApp.CLIENT_TYPE) is reached through its outer class's table.
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
            {
                if (!LuaExposure.IsExposed(nested)) continue;
                // Stored as a reader and not as a finished table, so that building the outer class
                // does not also build the tables of its nested types; PushClassTable runs when a
                // script reads the name.
                tr.PushHostFunction(L, (t, L) => { t.PushClassTable(L, nested); return 1; }, 1, 0);
                lua_setfield(L, getters, nested.Name);
            }
        }

        // Lua turns to this metatable only for names the class table lacks, and when the class is
        // called like a function. Static methods are found directly and never pass through the
        // helpers.
        lua_createtable(L, 0, 4);
        var meta = lua_gettop(L);
        var name = LuaExposure.ScriptName(type);
        env.PushHelper(L, LuaEnv.Helper.ClsIndex);
        lua_pushvalue(L, getters);
        lua_pushstring(L, name);
        Call(L, 2, 1);
        lua_pushvalue(L, -1);
        lua_setfield(L, meta, "__index");
        env.RecordIndexer(L, "LuaClassIndexs", type);
        env.PushHelper(L, LuaEnv.Helper.ClsNewIndex);
        lua_pushvalue(L, setters);
        lua_pushstring(L, name);
        Call(L, 2, 1);
        lua_pushvalue(L, -1);
        lua_setfield(L, meta, "__newindex");
        env.RecordIndexer(L, "LuaClassNewIndexs", type);
        env.PushHelper(L, LuaEnv.Helper.ClsCall);
        // Abstract types, which include interfaces and static classes, enums and delegates get no
        // constructor. Where ConstructsOnlyEmpty holds for the type, only a constructor without
        // parameters is kept.
        var ctors = type.IsAbstract || type.IsEnum || typeof(Delegate).IsAssignableFrom(type)
            ? []
            : type.GetConstructors(InstanceFlags).Where(Usable)
                .Where(c => c.GetParameters().Length == 0 || !LuaExposure.ConstructsOnlyEmpty(type)).Cast<MethodBase>().ToArray();
        // Reflection does not list a struct's implicit zero constructor, so a struct is let
        // through with an empty list and PushOverloads builds that constructor itself. For other
        // types without a usable constructor, nil goes to the helper in its place.
        if (ctors.Length > 0 || (type.IsValueType && !type.IsEnum)) PushOverloads(tr, L, ctors, type, isStatic: true, constructor: true);
        else lua_pushnil(L);
        lua_pushstring(L, name);
        Call(L, 2, 1);
        lua_setfield(L, meta, "__call");
        SetField(L, meta, "__name", name);
        lua_pushvalue(L, meta);
        lua_setmetatable(L, cls);
        env.RememberClassType(L, cls, type);
        lua_settop(L, cls);
    }

    // ---- member compilation ----

    internal static void PushOverloads(ObjectTranslator tr, IntPtr L, MethodBase[] overloads, Type type, bool isStatic, bool constructor = false, bool nonVirtual = false)
    {
        // Only structs are passed in with an empty constructor list. The function is compiled
        // straight away and pushes the type's default value.
        if (constructor && overloads.Length == 0)
        {
            // A value type always has its zero constructor.
            var t = Expression.Parameter(typeof(ObjectTranslator), "t");
            var l = Expression.Parameter(typeof(IntPtr), "L");
            var body = Expression.Block(PushExpr(type, t, l, Expression.New(type)), Expression.Constant(1));
            tr.PushHostFunction(L, Expression.Lambda<HostFunction>(body, t, l).Compile(), 1);
            return;
        }
        var results = overloads.Select(ResultCount).Distinct().ToArray();
        // A fixed count is passed on only if the overloads agree on 0 or 1 results. With void
        // F(int) beside int F(string) the counts are 0 and 1, and bool TryGet(out int v) alone
        // gives 2; both cases yield -1.
        var nres = results.Length == 1 && results[0] <= 1 ? results[0] : -1;
        // A constructor always checks its arguments: a call that matches none fails naming the type.
        if (overloads.Length == 1 && !constructor)
        {
            // A single method runs without an argument check; each converter deals with what the
            // script passed. The exact argument count goes along when FixedArity can tell it.
            var only = overloads[0];
            tr.PushHostFunction(L, constructor ? Lazy(() => CompileMethod(only, type, isStatic, nonVirtual)) : Lazy(tr, type, only.Name, ResultOf(only), () => CompileMethod(only, type, isStatic, nonVirtual)), nres, FixedArity(only, isStatic));
            return;
        }
        var name = constructor ? LuaExposure.ScriptName(type) + " constructor!" : overloads[0].Name;
        // The translator is told a result type only when the overloads share one; otherwise it
        // gets null.
        var returned = overloads.Select(ResultOf).Distinct().ToArray();
        Func<HostFunction> make = () =>
        {
            // Runs on the group's first call and compiles the whole set, since which overload fits
            // is known only from the arguments. The three arrays share the overload's index.
            var fns = overloads.Select(m => CompileMethod(m, type, isStatic, nonVirtual)).ToArray();
            var checks = overloads.Select(m => MakeCheck(m, isStatic)).ToArray();
            // Overloads with fewer parameters are tried first, and the sort keeps reflection's
            // order among equals. The first one whose check passes is run, with no search for a
            // better fit: for one integer, F(int a) is chosen before F(int a, int b = 0), which
            // would accept it too.
            var order = Enumerable.Range(0, overloads.Length).OrderBy(i => overloads[i].GetParameters().Length).ToArray();
            return (t, L) =>
            {
                foreach (var i in order)
                    if (checks[i](t, L)) return fns[i](t, L);
                throw new ArgumentException("invalid arguments to " + name);
            };
        };
        // A large overload set costs a compile per overload: it is left to its first call.
        var ahead = !constructor && overloads.Length <= MaxOverloadsAhead;
        // Sets of one or two overloads are recorded under the method's name, so the translator can
        // find and compile them early. Constructors and larger sets become unrecorded stubs.
        tr.PushHostFunction(L, ahead ? Lazy(tr, type, name, returned.Length == 1 ? returned[0] : null, make) : Lazy(make), nres);
    }

    /// <summary>The exact number of Lua arguments of a member without optional, params or ref arguments; else -1.</summary>
    private static int FixedArity(MethodBase m, bool isStatic)
    {
        // The object counts as an argument: an instance method Move(int x, int y) gives 3 and a
        // static one 2. If y had a default value, the answer would be -1.
        var ps = m.GetParameters();
        if (ps.Any(p => p.HasDefaultValue || p.ParameterType.IsByRef || p.GetCustomAttribute<ParamArrayAttribute>() != null)) return -1;
        return ps.Length + (isStatic ? 0 : 1);
    }

    private static int ResultCount(MethodBase m)
    {
        // Has to agree with what CompileMethod pushes: the return value or new object, then one
        // value for each by-ref parameter, whether ref, out or in. For bool TryGet(string key, out
        // int v) that is 1 + 1 = 2.
        var n = m is MethodInfo mi && mi.ReturnType != typeof(void) || m is ConstructorInfo ? 1 : 0;
        return n + m.GetParameters().Count(p => p.ParameterType.IsByRef);
    }

    private static Func<ObjectTranslator, IntPtr, bool> MakeCheck(MethodBase m, bool isStatic)
    {
        var first = isStatic ? 1 : 2;
        // Scripts do not pass out parameters, so these are dropped before counting, just as
        // CompileMethod gives them no stack index.
        var ps = m.GetParameters().Where(p => !p.IsOut).ToArray();
        var hasParams = ps.Length > 0 && ps[^1].GetCustomAttribute<ParamArrayAttribute>() != null;
        var fixedCount = hasParams ? ps.Length - 1 : ps.Length;
        // For a static F(int a, int b = 0, params string[] rest) the fixed count is 2 and the
        // required count 1: F() is refused, F(1) passes, and in F(1, 2, "x", "y") the last two are
        // each tested as strings.
        var required = ps.Take(fixedCount).Count(p => !p.HasDefaultValue);
        var checks = ps.Take(fixedCount).Select(p => Checker(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)).ToArray();
        var paramsCheck = hasParams ? Checker(ps[^1].ParameterType.GetElementType()!) : null;
        return (t, L) =>
        {
            // The number of arguments without the object: for an instance method first is 2, so a
            // stack top of 3 means 2 arguments.
            var n = lua_gettop(L) - first + 1;
            if (n < required || (!hasParams && n > fixedCount)) return false;
            // Optional arguments the script left out are not tested, because the loop stops at the
            // number actually passed.
            for (var i = 0; i < checks.Length && i < n; i++)
                if (!checks[i](t, L, first + i)) return false;
            for (var i = fixedCount; paramsCheck != null && i < n; i++)
                if (!paramsCheck(t, L, first + i)) return false;
            return true;
        };
    }

    /// <summary>
    /// The check is fetched from LuaValue by reflection once, when the wrapper is made, and then
    /// called as an ordinary delegate.
    /// </summary>
    private static Func<ObjectTranslator, IntPtr, int, bool> Checker(Type t) =>
        (Func<ObjectTranslator, IntPtr, int, bool>)typeof(LuaValue<>).MakeGenericType(t).GetField("Check")!.GetValue(null)!;

    /// <param name="nonVirtual">Run the declared body even where the object's class overrides it (the scripts' `base`).</param>
    internal static HostFunction CompileMethod(MethodBase m, Type type, bool isStatic, bool nonVirtual = false)
    {
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        ParameterExpression? self = null;
        var luaIdx = 1;
        if (!isStatic)
        {
            // The object is held in a variable because a struct's method may change it: the call
            // works on this copy, which is then written back.
            self = Expression.Variable(type, "self");
            vars.Add(self);
            body.Add(Expression.Assign(self, SelfExpr(type, t, L)));
            luaIdx = 2;
        }
        var args = new List<Expression>();
        var outs = new List<ParameterExpression>();
        foreach (var p in m.GetParameters())
        {
            var pt = p.ParameterType;
            if (pt.IsByRef)
            {
                // Passing a variable as the argument lets the method write to it through its
                // address. An out parameter takes no Lua argument, so luaIdx stays put: in an
                // instance method F(string key, out int v, int n), key is read at 2 and n at 3.
                var v = Expression.Variable(pt.GetElementType()!, p.Name);
                vars.Add(v);
                if (!p.IsOut) body.Add(Expression.Assign(v, ReadOptional(p, v.Type, t, L, luaIdx++)));
                args.Add(v);
                outs.Add(v);
            }
            else if (p.GetCustomAttribute<ParamArrayAttribute>() != null)
            {
                args.Add(Expression.Call(t, s_getParams.MakeGenericMethod(pt.GetElementType()!), L, Expression.Constant(luaIdx++)));
            }
            else
            {
                args.Add(ReadOptional(p, pt, t, L, luaIdx++));
            }
        }
        var count = 0;
        if (m is ConstructorInfo ci)
        {
            body.Add(PushExpr(type, t, L, Expression.New(ci, args)));
            count++;
        }
        else
        {
            var mi = (MethodInfo)m;
            // An ordinary call of a virtual method would run the override of the object's class,
            // so a base call goes through a delegate that BaseCalls builds. Methods that are not
            // virtual or are final cannot be overridden, and the ordinary call already runs the
            // right body.
            Expression call = nonVirtual && !isStatic && mi.IsVirtual && !mi.IsFinal
                ? Expression.Invoke(Expression.Constant(BaseCalls.NonVirtual(mi, type)), [self!, .. args])
                : Expression.Call(isStatic ? null : self, mi, args);
            if (mi.ReturnType != typeof(void))
            {
                var r = Expression.Variable(mi.ReturnType, "r");
                vars.Add(r);
                body.Add(Expression.Assign(r, call));
                // The self variable is only a copy of the struct, so it is boxed and put back into
                // the object at 1. Without this step a method that changes its own struct would
                // have no effect the script could see.
                if (self != null && type.IsValueType) body.Add(Expression.Call(t, s_updateSelf, L, Expression.Constant(1), Expression.Convert(self, typeof(object))));
                body.Add(PushExpr(mi.ReturnType, t, L, r));
                count++;
            }
            else
            {
                body.Add(call);
                if (self != null && type.IsValueType) body.Add(Expression.Call(t, s_updateSelf, L, Expression.Constant(1), Expression.Convert(self, typeof(object))));
            }
        }
        foreach (var o in outs)
        {
            // By-ref values follow the return value in parameter order, so a script receives both
            // from one call, as in local ok, v = obj:TryGet(key).
            body.Add(PushExpr(o.Type, t, L, o));
            count++;
        }
        body.Add(Expression.Constant(count));
        return Expression.Lambda<HostFunction>(Expression.Block(typeof(int), vars, body), t, L).Compile();
    }

    /// <summary>An event as the scripts use it: obj:Event("+", f) adds a listener, obj:Event("-", f) removes it.</summary>
    private static HostFunction CompileEvent(Type type, EventInfo e, bool isStatic)
    {
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var first = isStatic ? 1 : 2;
        var self = isStatic ? null : SelfExpr(type, t, L);
        // The function comes right after the sign, at 3 for an instance event and at 2 for a
        // static one. Removal finds the listener only if the delegate read here equals the one
        // added earlier.
        var handler = ReadExpr(e.EventHandlerType!, t, L, Expression.Constant(first + 1));
        var add = Expression.Lambda<HostFunction>(Expression.Block(Expression.Call(self, e.AddMethod!, handler), Expression.Constant(0)), t, L).Compile();
        var remove = Expression.Lambda<HostFunction>(Expression.Block(Expression.Call(self, e.RemoveMethod!, handler), Expression.Constant(0)), t, L).Compile();
        var name = e.Name;
        // The sign is examined before either body runs, so another first argument fails without
        // touching the event.
        return (tr, L) => lua_tostring(L, first) switch
        {
            "+" => add(tr, L),
            "-" => remove(tr, L),
            _ => throw new ArgumentException("event " + name + " takes \"+\" or \"-\" and a function"),
        };
    }

    /// <summary>
    /// The default is used only when the argument is absent, which shows in the stack top. For a
    /// parameter at 3, obj:F(1) has a top of 2 and takes the default, while obj:F(1, nil) has a top
    /// of 3 and hands the nil to the converter.
    /// </summary>
    private static Expression ReadOptional(ParameterInfo p, Type pt, Expression t, Expression L, int idx)
    {
        var read = ReadExpr(pt, t, L, Expression.Constant(idx));
        if (!p.HasDefaultValue) return read;
        // Reflection reports null for a struct parameter declared with = default, and a null
        // constant cannot be converted to a struct, so null and DBNull become the type's default
        // value.
        var def = p.DefaultValue == null || p.DefaultValue == DBNull.Value ? Expression.Default(pt) : (Expression)Expression.Convert(Expression.Constant(p.DefaultValue), pt);
        return Expression.Condition(Expression.GreaterThanOrEqual(Expression.Call(s_gettop, L), Expression.Constant(idx)), read, def);
    }

    private static HostFunction CompileGetter(Type type, MemberInfo member, bool isStatic)
    {
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        Expression? target = isStatic ? null : SelfExpr(type, t, L);
        // MakeMemberAccess accepts fields and properties alike, so one method serves both; a null
        // target stands for a static member.
        var access = Expression.MakeMemberAccess(target, member);
        var body = Expression.Block(PushExpr(access.Type, t, L, access), Expression.Constant(1));
        return Expression.Lambda<HostFunction>(body, t, L).Compile();
    }

    /// <param name="valueIndex">Where an instance writer finds the value (the object is at 1).</param>
    private static HostFunction CompileSetter(Type type, MemberInfo member, bool isStatic, int valueIndex = 2)
    {
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var mt = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (isStatic)
        {
            var body = Expression.Block(Expression.Assign(Expression.MakeMemberAccess(null, member), ReadExpr(mt, t, L, Expression.Constant(1))), Expression.Constant(0));
            return Expression.Lambda<HostFunction>(body, t, L).Compile();
        }
        var self = Expression.Variable(type, "self");
        var list = new List<Expression>
        {
            Expression.Assign(self, SelfExpr(type, t, L)),
            Expression.Assign(Expression.MakeMemberAccess(self, member), ReadExpr(mt, t, L, Expression.Constant(valueIndex))),
        };
        // As in CompileMethod, the assignment changed only a copy of the struct, so v.x = 5
        // reaches the script's object through this write-back.
        if (type.IsValueType) list.Add(Expression.Call(t, s_updateSelf, L, Expression.Constant(1), Expression.Convert(self, typeof(object))));
        list.Add(Expression.Constant(0));
        return Expression.Lambda<HostFunction>(Expression.Block(typeof(int), [self], list), t, L).Compile();
    }

    /// <summary>
    /// Returns a wrapper around the compiled read that answers nil, without entering the indexer,
    /// for a key of an unsuitable type and for a key a map does not hold.
    /// </summary>
    private static HostFunction CompileIndexerGet(Type type, PropertyInfo p)
    {
        // Reached only for keys that name no member; a key of the wrong type reads as nil.
        var keyType = p.GetIndexParameters()[0].ParameterType;
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var self = SelfExpr(type, t, L);
        var key = ReadExpr(keyType, t, L, Expression.Constant(2));
        Expression access = Expression.MakeIndex(self, p, [key]);
        var get = Expression.Lambda<HostFunction>(Expression.Block(PushExpr(p.PropertyType, t, L, access), Expression.Constant(1)), t, L).Compile();
        var check = Checker(keyType);
        // A dictionary's indexer throws for a missing key, so its ContainsKey is asked first. A
        // type without such a method, for instance a list, is indexed directly, and an exception
        // for a bad index reaches the script as an error.
        var contains = type.GetMethod("ContainsKey", [keyType]);
        Func<object, object?, bool>? has = null;
        if (contains != null)
        {
            var o = Expression.Parameter(typeof(object));
            var k = Expression.Parameter(typeof(object));
            // For a value type the conversion of k is an unboxing, which demands exactly the key
            // type; the call below therefore gets its key from GetAs with that type.
            has = Expression.Lambda<Func<object, object?, bool>>(Expression.Call(Expression.Convert(o, type), contains, Expression.Convert(k, keyType)), o, k).Compile();
        }
        return (tr, L) =>
        {
            // A misspelt member, such as list.Foo, arrives here as a string key. It gives nil at
            // once unless the indexer takes strings or plain objects; other keys give nil when the
            // type's check refuses them.
            if (lua_type(L, 2) == LUA_TSTRING && keyType != typeof(string) && keyType != typeof(object) || !check(tr, L, 2))
            {
                lua_pushnil(L);
                return 1;
            }
            if (has != null && !has(tr.GetSelf<object>(L, 1), tr.GetAs(L, 2, keyType)))
            {
                lua_pushnil(L);
                return 1;
            }
            return get(tr, L);
        };
    }

    /// <summary>
    /// The key is read at 2 and the value at 3, after the wrapper has tested the key. There is no
    /// ContainsKey step, so assigning through a dictionary's indexer adds a missing key.
    /// </summary>
    private static HostFunction CompileIndexerSet(Type type, PropertyInfo p)
    {
        var keyType = p.GetIndexParameters()[0].ParameterType;
        var t = Expression.Parameter(typeof(ObjectTranslator), "t");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var self = SelfExpr(type, t, L);
        var assign = Expression.Assign(Expression.MakeIndex(self, p, [ReadExpr(keyType, t, L, Expression.Constant(2))]), ReadExpr(p.PropertyType, t, L, Expression.Constant(3)));
        var set = Expression.Lambda<HostFunction>(Expression.Block(assign, Expression.Constant(0)), t, L).Compile();
        var check = Checker(keyType);
        var name = LuaExposure.ScriptName(type);
        return (tr, L) =>
        {
            // A read with an unsuitable key gives nil, but a write fails so that the value is not
            // lost silently. LuaRaise makes the script see this text without the prefix put before
            // other host exceptions.
            if (!check(tr, L, 2)) throw new LuaRaise("cannot set " + lua_tostring(L, 2) + ": no such member in " + name);
            return set(tr, L);
        };
    }

    // ---- small helpers ----

    /// <summary>
    /// Compiles a member's wrapper on its first call: installing a class then costs only the walk over its
    /// members, and members the scripts never call are never compiled.
    /// </summary>
    private static HostFunction Lazy(Func<HostFunction> make) => new LazyHostFunction(make).Invoke;

    // The most overloads of one name whose wrapper may be compiled ahead of its first call.
    private const int MaxOverloadsAhead = 2;

    // A member's stub, known to the translator by the member's name (see ObjectTranslator.CompileAhead).
    private static HostFunction Lazy(ObjectTranslator tr, Type owner, string name, Type? result, Func<HostFunction> make)
    {
        var stub = new LazyHostFunction(make);
        tr.RecordStub(owner, name, stub, result);
        // This has to be the stub's own Invoke and not a lambda around it: HostFunctions.Register
        // recognises a stub by the delegate's target and gives it its Id, without which the
        // compiled body could not take its place.
        return stub.Invoke;
    }

    /// <summary>
    /// Void methods and constructors give null.
    /// </summary>
    private static Type? ResultOf(MemberInfo m) => m switch
    {
        MethodInfo mi when mi.ReturnType != typeof(void) => mi.ReturnType,
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => null,
    };

    /// <summary>
    /// X becomes x and Count becomes count. An empty name, or one that does not start with a
    /// capital, comes back unchanged, and BuildMetatable then adds no second name.
    /// </summary>
    internal static string LowerFirst(string name) => name.Length > 0 && char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : name;

    private static int NewTable(IntPtr L)
    {
        // The index returned is absolute and stays valid while more is pushed, until the stack is
        // cut below it.
        lua_createtable(L, 0, 0);
        return lua_gettop(L);
    }

    private static void SetField(IntPtr L, int table, string key, string value)
    {
        lua_pushstring(L, value);
        lua_setfield(L, table, key);
    }

    /// <summary>A raw set of t[key] = top; member tables have no metatables, so this cannot raise.</summary>
    private static void lua_setfield(IntPtr L, int table, string key)
    {
        // Pushing the key would shift the meaning of a negative index, so the index is made
        // absolute first. The key is then moved below the value, the order lua_rawset expects, and
        // both are popped.
        table = lua_absindex(L, table);
        lua_pushstring(L, key);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    private static void Call(IntPtr L, int nargs, int nresults)
    {
        // No handler is given, so a failure leaves Lua's message on the top for the exception
        // text. The stack is not restored here; a caller that catches the exception has to do
        // that, as PrepareScriptType does.
        if (lua_pcall(L, nargs, nresults, 0) != LUA_OK) throw new LuaException("cannot build a class wrapper: " + lua_tostring(L, -1));
    }
}
