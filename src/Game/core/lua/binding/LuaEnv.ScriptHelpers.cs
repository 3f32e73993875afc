/*
 * Supplies the text template library and the `revla` functions that work on types: importing
 * closed generics, picking generic methods, base-class lookup and metatable access. The callbacks
 * take their arguments from the Lua stack, and TypeAt turns a class table or type object into a
 * host Type. Functions that are costly to build are kept in m_madeRefs, a map from a text key to a
 * registry reference: a callback tries PushMade first and, after building, calls RememberMade.
 * Generic methods take two steps, since get_generic_method returns a maker and calling that maker
 * with type arguments runs PushClosedMethod.
 */
using System.Reflection;
using static Ravel.LuaDLL;

namespace Ravel;

// The scripts' text templates and the helpers for generic types and methods, base calls and metatables.
public sealed partial class LuaEnv
{
    // The text templates of the scripts: "<% code %>" runs Lua, "<%= expr %>" writes the expression's text, the
    // rest is written as it stands. A compiled template is a function of an environment table; names it does
    // not hold are read from the globals. Text chunks only: a template never loads precompiled code.
    private const string TemplateSource = """
        local load, tostring, type, error, setmetatable, find, sub, format, concat =
          load, tostring, type, error, setmetatable, string.find, string.sub, string.format, table.concat
        local G = _G
        local template = {}
        function template.compile(text, chunkname)
          if type(text) ~= "string" then error("template.compile expects a string, got " .. type(text), 2) end
          local out, pos = { "local _ENV, __tostring, __concat = ...\nlocal __out = {}\n" }, 1
          while true do
            local s, e, eq, code = find(text, "<%%(=?)(.-)%%>", pos)
            if s == nil then break end
            out[#out + 1] = "__out[#__out + 1] = " .. format("%q", sub(text, pos, s - 1)) .. "\n"
            if eq == "=" then out[#out + 1] = "__out[#__out + 1] = __tostring(" .. code .. ")\n"
            else out[#out + 1] = code .. "\n" end
            pos = e + 1
          end
          out[#out + 1] = "__out[#__out + 1] = " .. format("%q", sub(text, pos)) .. "\nreturn __concat(__out)"
          local f, err = load(concat(out), chunkname or "=template", "t")
          if f == nil then error("template.compile: " .. err, 2) end
          return function(env)
            local scope = setmetatable({}, { __index = function(_, k)
              local v = env ~= nil and env[k] or nil
              if v ~= nil then return v end
              return G[k]
            end })
            return f(scope, tostring, concat)
          end
        end
        function template.execute(compiled, env)
          if type(compiled) == "string" then compiled = template.compile(compiled) end
          return compiled(env)
        end
        template.render = template.execute
        return template
        """;

    /// <summary>
    /// A template becomes Lua source that collects pieces and joins them. "Hi &lt;%= name %&gt;!"
    /// turns into three appends to __out: the literal "Hi ", __tostring( name ) and the literal
    /// "!". Each run gets a fresh scope table, so a global assignment inside a template lands there
    /// and does not reach the real globals.
    /// </summary>
    private void OpenTemplateLibrary()
    {
        var L = rawL;
        var top = lua_gettop(L);
        if (LoadChunk(L, System.Text.Encoding.UTF8.GetBytes(TemplateSource), "template") != LUA_OK || lua_pcall(L, 0, 1, 0) != LUA_OK)
        {
            // Copied out before the top is reset, which would drop the message.
            var message = lua_tostring(L, -1);
            lua_settop(L, top);
            throw new LuaException("cannot open the template library: " + message);
        }
        SetGlobal(L, "template");
        lua_settop(L, top);
    }

    /// <summary>A class table's or a type userdata's host type, or null.</summary>
    internal static Type? TypeAt(ObjectTranslator t, IntPtr L, int idx)
    {
        var lt = lua_type(L, idx);
        // A userdata counts only if its object is itself a Type; an instance of a class gives null
        // rather than its class.
        if (lt == LUA_TUSERDATA) return t.TryGetHostObject(L, idx, out var o) ? o as Type : null;
        if (lt != LUA_TTABLE) return null;
        // An ordinary table has no cls2type entry, so nil is pushed and the result is null.
        t.luaEnv.PushClassType(L, idx);
        var type = t.TryGetHostObject(L, -1, out var ct) ? ct as Type : null;
        lua_pop(L, 1);
        return type;
    }

    private void InstallScriptHelpers(Action<string, HostFunction, int> add)
    {
        // A closed generic type is found under its script name ("System.Collections.Generic.List<System.Int32>"),
        // so only the instances the exposure list declares can be imported.
        add("import_generic_type", static (t, L) =>
        {
            var name = lua_tostring(L, 1);
            var n = lua_gettop(L);
            // Without a type argument the answer is nil, which the init script's __call reports as
            // "No such type".
            if (name == null || n < 2) { lua_pushnil(L); return 1; }
            // Slot 1 is the generic's name, so slots 2 to n fill args[0] to args[n - 2].
            var args = new string[n - 1];
            for (var i = 2; i <= n; i++)
            {
                var ta = TypeAt(t, L, i);
                if (ta == null) { lua_pushnil(L); return 1; }
                args[i - 2] = LuaExposure.ScriptName(ta);
            }
            // Arguments are joined by a comma without a space, in the order given. The text must
            // match the exposure list's spelling exactly.
            var type = LuaExposure.Find(name + "<" + string.Join(",", args) + ">");
            if (type == null) lua_pushnil(L);
            else t.PushClassTable(L, type);
            return 1;
        }, 1);

        // Returns a maker, not the method: the script calls it with class tables and gets the
        // closed method back. An unknown class or name throws here, but unsuitable type arguments
        // are noticed only when the maker is called.
        add("get_generic_method", static (t, L) =>
        {
            var type = TypeAt(t, L, 1) ?? throw new ArgumentException("get_generic_method expects a class");
            var name = lua_tostring(L, 2) ?? throw new ArgumentException("get_generic_method expects a method name");
            if (!LuaExposure.IsExposed(type)) throw new ArgumentException(type.GetFriendlyName() + " is not exposed to scripts");
            // Inherited instance methods are found, but inherited static ones are not, since
            // reflection returns those only with FlattenHierarchy.
            var definitions = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .Where(m => m.Name == name && m.IsGenericMethodDefinition).ToArray();
            if (definitions.Length == 0) throw new ArgumentException("no generic method " + name + " in " + LuaExposure.ScriptName(type));
            // The assembly-qualified name keeps types of the same name in different assemblies
            // apart.
            var key = type.AssemblyQualifiedName + "|" + name;
            if (t.luaEnv.PushMade(L, key)) return 1;
            t.PushHostFunction(L, (t, L) => { PushClosedMethod(t, L, type, name, definitions); return 1; }, 1);
            t.luaEnv.RememberMade(L, key);
            return 1;
        }, 1);

        // Refuses on every call; the argument only serves to name the class in the message.
        add("private_accessible", static (t, L) =>
        {
            var type = TypeAt(t, L, 1);
            throw new InvalidOperationException("private members are not exposed to scripts: " + (type != null ? LuaExposure.ScriptName(type) : "not a class"));
        }, 0);

        add("metatable_operation", static (t, L) =>
        {
            var type = TypeAt(t, L, 1) ?? throw new ArgumentException("metatable_operation expects a class");
            // A missing or nil second argument means read, so a class's metatable cannot be
            // removed by passing nil.
            if (lua_gettop(L) < 2 || lua_type(L, 2) == LUA_TNIL)
            {
                t.PushTypeMetatable(L, type);
                return 1;
            }
            if (lua_type(L, 2) != LUA_TTABLE) throw new ArgumentException("the metatable of " + LuaExposure.ScriptName(type) + " must be a table");
            // From here on the table affects the objects sharing this class's metatable, not one
            // object. It is also returned, as Lua's setmetatable returns its argument.
            t.ReplaceTypeMetatable(L, type, 2);
            lua_pushvalue(L, 2);
            return 1;
        }, 1);

        add("base_method", static (t, L) =>
        {
            var type = TypeAt(t, L, 1) ?? throw new ArgumentException("base_method expects a class");
            // A key that is not a string gives nil, and the proxy made by `base` then tries an
            // ordinary lookup. Numbers are excluded by the type check because lua_tostring would
            // accept them.
            var name = lua_type(L, 2) == LUA_TSTRING ? lua_tostring(L, 2) : null;
            if (name == null) { lua_pushnil(L); return 1; }
            var key = "base|" + type.AssemblyQualifiedName + "|" + name;
            if (t.luaEnv.PushMade(L, key)) return 1;
            if (!LuaClassBinder.PushBaseMethod(t, L, type, name)) lua_pushnil(L);
            // A nil is remembered too: luaL_ref returns LUA_REFNIL for it, and reading that index
            // later pushes nil again, so a failed search is not repeated.
            t.luaEnv.RememberMade(L, key);
            return 1;
        }, 1);

        add("base_class", static (t, L) =>
        {
            if (!t.TryGetHostObject(L, 1, out var o) || o == null) throw new ArgumentException("base expects a host object");
            // An object of a hidden class starts from the class scripts see it as. If hidden C
            // derives from exposed B, which derives from exposed A, own is B and the result is A.
            var own = LuaExposure.IsExposed(o.GetType()) ? o.GetType() : LuaExposure.NearestExposedBase(o.GetType());
            var b = own == null ? null : LuaExposure.NearestExposedBase(own);
            if (b == null) lua_pushnil(L);
            else t.PushClassTable(L, b);
            return 1;
        }, 1);
    }

    // Type arguments are class tables; each closed method is compiled once per call of the maker, not per call.
    private static void PushClosedMethod(ObjectTranslator t, IntPtr L, Type type, string name, MethodInfo[] definitions)
    {
        // The stack holds only the maker's arguments here, so its height is the number of type
        // arguments.
        var n = lua_gettop(L);
        var args = new Type[n];
        for (var i = 1; i <= n; i++)
            args[i - 1] = TypeAt(t, L, i) ?? throw new ArgumentException("type argument " + i + " of " + name + " is not a class");
        // The "<" part keeps closed methods apart from their maker, whose key is the same text
        // without it.
        var key = type.AssemblyQualifiedName + "|" + name + "<" + string.Join(",", args.Select(a => a.AssemblyQualifiedName)) + ">";
        if (t.luaEnv.PushMade(L, key)) return;
        var closed = new List<MethodInfo>();
        // Definitions with another number of type parameters are passed over. A call without
        // arguments matches none and ends in the exception below.
        foreach (var d in definitions.Where(d => d.GetGenericArguments().Length == n))
        {
            try
            {
                closed.Add(d.MakeGenericMethod(args));
            }
            catch (ArgumentException)
            {
                // The arguments break this definition's constraints; another overload may take them.
            }
        }
        if (closed.Count == 0) throw new ArgumentException("no generic method " + name + " of " + LuaExposure.ScriptName(type) + " takes these type arguments");
        // Instance and static overloads are not mixed, since one flag describes the whole set to
        // the binder. If any instance method fits, the static ones are dropped.
        var instance = closed.Where(m => !m.IsStatic).ToArray();
        var chosen = instance.Length > 0 ? instance : closed.ToArray();
        LuaClassBinder.PushOverloads(t, L, chosen.Cast<MethodBase>().ToArray(), type, isStatic: instance.Length == 0);
        t.luaEnv.RememberMade(L, key);
    }

    // Generic makers, closed methods and base-class calls, made once each: every host function made stays
    // registered for the run.
    private readonly Dictionary<string, int> m_madeRefs = new(StringComparer.Ordinal);

    /// <summary>
    /// Pushes one value on a hit and nothing on a miss, so a caller may return at once or go on
    /// building with the stack unchanged.
    /// </summary>
    private bool PushMade(IntPtr L, string key)
    {
        if (!m_madeRefs.TryGetValue(key, out var r)) return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
        return true;
    }

    /// <summary>Remembers the value on the top under the key, leaving it there.</summary>
    private void RememberMade(IntPtr L, string key)
    {
        // luaL_ref pops what it stores, so a copy goes in and the original remains as the caller's
        // result.
        lua_pushvalue(L, -1);
        m_madeRefs[key] = luaL_ref(L, LUA_REGISTRYINDEX);
    }
}
