/*
 * Brings up the Lua side of a new environment in three steps. LoadHelpers runs the helper chunk
 * and keeps its functions as registry references, InstallRevla fills the global `revla` table with
 * host functions, and RunInit runs the script that builds CS, typeof, cast, hotfix and base on top
 * of that table. The init script copies several `revla` functions into locals as it starts, so
 * InstallRevla must have finished before RunInit. The remaining methods are used while scripts
 * run: a protected table walk, the shared `pairs` step, and the lookup from a class table to its
 * host type through the helpers' weak-keyed cls2type.
 */
using static Ravel.LuaDLL;

namespace Ravel;

// Setting up a new state: the binding's Lua helpers, the revla table of host functions and the init script.
public sealed partial class LuaEnv
{
    // The binding's own Lua helpers. Host functions never raise; the wrappers made here raise their errors
    // after the host frame has returned, so no Lua error ever unwinds through managed code.
    private const string HelpersSource = """
        local E = ...
        local error, tostring, type = error, tostring, type
        local traceback = debug.traceback
        local H = { cls2type = setmetatable({}, { __mode = "k" }) }
        function H.wrap0(f) return function(...) local a, b = f(...) if a == E then error(b, 2) end end end
        function H.wrap1(f) return function(...) local a, b = f(...) if a == E then error(b, 2) end return a end end
        local function chk(a, ...) if a == E then error((...), 2) end return a, ... end
        function H.wrapn(f) return function(...) return chk(f(...)) end end
        -- Wrappers of a fixed arity avoid the vararg copy of the generic ones; one maker per (arity, results).
        local load, concat = load, table.concat
        local makers = {}
        function H.wrapfixed(f, n, nres)
          local key = n * 2 + nres
          local mk = makers[key]
          if mk == nil then
            local params = {}
            for i = 1, n do params[i] = "a" .. i end
            local p = concat(params, ", ")
            mk = load("local f, E, error = ...\nreturn function(" .. p .. ") local r, e = f(" .. p ..
              ") if r == E then error(e, 2) end" .. (nres == 1 and " return r" or "") .. " end", "=wrap", "t")
            makers[key] = mk
          end
          return mk(f, E, error)
        end
        local next = next
        function H.pnext(t, k) return next(t, k) end
        function H.pget(t, k) return t[k] end
        function H.pset(t, k, v) t[k] = v end
        function H.errh(e) H.trace = traceback(nil, 2) return e end
        -- A class whose objects have methods only is indexed by its method table itself: a lookup is then a
        -- plain table read, with no call. Getters need the object, so their classes keep the function.
        function H.objindex(methods, getters, extra)
          if extra == nil and next(getters) == nil then return methods end
          return function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g ~= nil then return g(o) end
            if extra ~= nil then return extra(o, k) end
            return nil
          end
        end
        -- Writers are tail calls, so a writer's error names the script's line, not this one.
        function H.objnewindex(setters, extra, tname)
          return function(o, k, v)
            local s = setters[k]
            if s ~= nil then return s(o, v) end
            if extra ~= nil then return extra(o, k, v) end
            error("cannot set " .. tostring(k) .. ": no such member in " .. tname, 2)
          end
        end
        -- A class's nested classes ("CommonEnum.ChannelName") are read like its static members.
        local rawset = rawset
        function H.clsindex(getters, tname)
          return function(c, k)
            local g = getters[k]
            if g ~= nil then return g() end
            if type(k) ~= "string" then return nil end
            local nested = revla.import_type(tname .. "." .. k)
            if nested ~= nil then rawset(c, k, nested) end
            return nested
          end
        end
        function H.clsnewindex(setters, tname)
          return function(c, k, v)
            local s = setters[k]
            if s ~= nil then s(v) return end
            error("cannot set " .. tostring(k) .. ": no such static member in " .. tname, 2)
          end
        end
        function H.clscall(ctor, tname)
          return function(c, ...)
            if ctor == nil then error("no constructor for " .. tname, 2) end
            return ctor(...)
          end
        end
        function H.install_searchers(s2, s3, s4, send)
          local searchers = type(package) == "table" and package.searchers
          if type(searchers) ~= "table" then error("Can not set searcher!", 0) end
          table.insert(searchers, 2, s2)
          table.insert(searchers, 3, s3)
          table.insert(searchers, 4, s4)
          searchers[#searchers + 1] = send
        end
        return H
        """;

    /// <summary>
    /// CS resolves names one step at a time and caches each result with rawset. CS.System.Int32
    /// first asks for "System", gets nil and stores a namespace table, then asks for
    /// "System.Int32". A misspelt name therefore also gives a namespace table, and the error
    /// appears only when it is called or assigned to. setfenv joins the function's _ENV to a fresh
    /// upvalue, so other functions that shared the old one keep their environment. hotfix wraps a
    /// class metatable's __index once and then only edits the state kept for that metatable.
    /// </summary>
    private const string InitSource = """
        local revla = revla
        local import_type, rawset, setmetatable, error, select, tostring, type = revla.import_type, rawset, setmetatable, error, select, tostring, type
        local function namespace(fullname)
          return setmetatable({}, {
            __index = function(self, name)
              if type(name) ~= "string" then return nil end
              local full = fullname == "" and name or (fullname .. "." .. name)
              local v = import_type(full)
              if v == nil then v = namespace(full) end
              rawset(self, name, v)
              return v
            end,
            __newindex = function(self, name)
              error("No such type: " .. (fullname == "" and tostring(name) or (fullname .. "." .. tostring(name))), 2)
            end,
            __call = function(self, ...)
              local g = revla.import_generic_type(fullname, ...)
              if g == nil then error("No such type: " .. fullname, 2) end
              return g
            end,
          })
        end
        CS = CS or namespace("")
        typeof = function(cls) return revla.typeof(cls) end
        cast = function(obj, cls) return revla.cast(obj, cls) end
        if not setfenv then
          local getupvalue, upvaluejoin, getinfo = debug.getupvalue, debug.upvaluejoin, debug.getinfo
          local function envindex(f)
            local i = 1
            while true do
              local name = getupvalue(f, i)
              if name == "_ENV" then return i end
              if name == nil then return nil end
              i = i + 1
            end
          end
          local function fn(f) if type(f) == "function" then return f end return getinfo((f or 1) + 2, "f").func end
          getfenv = function(f)
            f = fn(f)
            local i = envindex(f)
            if i == nil then return _G end
            local _, v = getupvalue(f, i)
            return v
          end
          setfenv = function(f, t)
            f = fn(f)
            local i = envindex(f)
            if i ~= nil then upvaluejoin(f, i, function() return t end, 1) end
            return f
          end
        end
        -- Class-aware metatables: for a class table they are the metatable its objects share.
        local metatable_operation, lua_getmetatable, lua_setmetatable, pairs, rawget = revla.metatable_operation, getmetatable, setmetatable, pairs, rawget
        local function isclass(v) return type(v) == "table" and revla.typeof(v) ~= nil end
        revla.getmetatable = function(v)
          if isclass(v) then return metatable_operation(v) end
          return lua_getmetatable(v)
        end
        revla.setmetatable = function(v, mt)
          if isclass(v) then return metatable_operation(v, mt) end
          return lua_setmetatable(v, mt)
        end
        -- A script-made class reachable like a host one: revla.setclass(CS.Game, "Panel", impl) gives CS.Game.Panel.
        revla.setclass = function(parent, name, impl)
          if type(name) ~= "string" then error("setclass expects a class name", 2) end
          rawset(parent or CS, name, impl)
          return impl
        end
        -- Replaces members of a host class as the scripts see them: obj:Name(...) or Class.Name(...) call the
        -- script function instead; nil restores the host member. Host code keeps calling its own members.
        local function lookup(index, o, k)
          if type(index) == "table" then return index[k] end
          return index(o, k)
        end
        local patched = lua_setmetatable({}, { __mode = "k" })
        local function hotfix1(cls, name, fn)
          if type(name) ~= "string" then error("hotfix expects a member name", 3) end
          if fn ~= nil and type(fn) ~= "function" then error("hotfix of " .. name .. " expects a function", 3) end
          local mt = metatable_operation(cls)
          local state = patched[mt]
          if state == nil then
            local index, methods = mt.__index, {}
            state = { methods = methods, statics = {} }
            mt.__index = function(o, k)
              local p = methods[k]
              if p ~= nil then return p end
              return lookup(index, o, k)
            end
            patched[mt] = state
          end
          local original = state.statics[name]
          if original == nil and type(rawget(cls, name)) == "function" then
            original = rawget(cls, name)
            state.statics[name] = original
          end
          if original ~= nil then
            rawset(cls, name, fn or original)
          else
            state.methods[name] = fn
          end
        end
        revla.hotfix = function(cls, name, fn)
          if not isclass(cls) then error("hotfix expects a class", 2) end
          if type(name) == "table" then
            for k, v in pairs(name) do hotfix1(cls, k, v) end
          else
            hotfix1(cls, name, fn)
          end
        end
        -- base(obj):Name(...) runs the nearest exposed base class's own method, even where obj's class overrides
        -- it; other members read as that class declares them.
        local base_method = revla.base_method
        base = function(obj)
          local cls = revla.base_class(obj)
          if cls == nil then error("base: " .. tostring(obj) .. " has no exposed base class", 2) end
          local index = metatable_operation(cls).__index
          return lua_setmetatable({}, { __index = function(_, k)
            local m = base_method(cls, k)
            if m ~= nil then return function(_, ...) return m(obj, ...) end end
            return lookup(index, obj, k)
          end })
        end
        revla.access = function(target, name, ...)
          if select("#", ...) > 0 then target[name] = (...) return end
          return target[name]
        end
        -- Script printing writes nothing; each argument still goes through tostring, whose errors are raised.
        print = function(...)
          for i = 1, select("#", ...) do tostring((select(i, ...))) end
        end
        """;

    /// <summary>
    /// Wrappers recognise a failed host call by its first result, E, with the message as the
    /// second. wrapfixed generates source per arity and result count: n = 2 and nres = 1 give key 5
    /// and "function(a1, a2) local r, e = f(a1, a2) if r == E then error(e, 2) end return r end".
    /// nres must be 0 or 1, because the keys would otherwise collide: n = 1 with nres = 2 gives 4,
    /// the same as n = 2 with nres = 0.
    /// </summary>
    private void LoadHelpers()
    {
        var L = rawL;
        if (LoadChunk(L, System.Text.Encoding.UTF8.GetBytes(HelpersSource), "revla_helpers") != LUA_OK)
            throw new LuaException("cannot load the binding helpers: " + lua_tostring(L, -1));
        // Becomes E in the chunk. Light userdata compare by address, so the test in the wrappers
        // is a plain equality that no metamethod can change.
        lua_pushlightuserdata(L, HostFunctions.ErrorMarker);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK) throw new LuaException("cannot run the binding helpers: " + lua_tostring(L, -1));
        // A name's position is its slot in m_helperRefs, so reordering the list changes which
        // function a slot holds. install_searchers is left out and can be reached only through the
        // helper table itself.
        var names = new[] { "wrap0", "wrap1", "wrapn", "wrapfixed", "pnext", "pget", "pset", "errh", "objindex", "objnewindex", "clsindex", "clsnewindex", "clscall" };
        for (var i = 0; i < names.Length; i++)
        {
            // lua_rawget swaps the name for the function and luaL_ref pops that, so the helper
            // table is back on the top for the next turn.
            lua_pushstring(L, names[i]);
            lua_rawget(L, -2);
            m_helperRefs[i] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        // Pops the table and keeps it alive as a whole, because PushClassType reads cls2type from
        // it.
        m_helpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>
    /// Reuses a `revla` table that already exists, so entries put there earlier survive unless a
    /// function of the same name replaces them.
    /// </summary>
    private void InstallRevla()
    {
        var L = rawL;
        PushGlobal(L, "revla");
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 1);
            lua_createtable(L, 0, 16);
            lua_pushvalue(L, -1);
            SetGlobal(L, "revla");
        }
        // The table's own position, kept so that the last line can drop it together with anything
        // left above it.
        var revla = lua_gettop(L);
        void Add(string name, HostFunction fn, int results) => translator.AddFunction(L, name, fn, results);
        // An unknown name gives nil, not an error. The CS namespaces and the nested-class lookup
        // both rely on this: the first falls back to a deeper namespace, the second reads the
        // member as nil.
        Add("import_type", static (t, L) =>
        {
            var name = lua_tostring(L, 1);
            var type = name == null ? null : LuaExposure.Find(name);
            if (type == null) lua_pushnil(L);
            else t.PushClassTable(L, type);
            return 1;
        }, 1);
        // Gives nil for a value that is not a class table, which is how the init script's isclass
        // tells classes from ordinary tables.
        Add("typeof", static (t, L) =>
        {
            t.luaEnv.PushClassType(L, 1);
            return 1;
        }, 1);
        Add("cast", static (t, L) =>
        {
            // Re-types the userdata in place (its metatable), so the object keeps one userdata.
            if (!t.TryGetHostObject(L, 1, out var obj) || obj == null) throw new InvalidCastException("cast expects a host object");
            // The target may be a type object or a class table. The first is read directly; for
            // the second, the type comes from cls2type.
            var type = t.GetObject(L, 2) as Type;
            if (type == null)
            {
                t.luaEnv.PushClassType(L, 2);
                type = t.GetObject(L, -1) as Type;
                lua_pop(L, 1);
            }
            // The test uses the object's runtime type, not the type it is currently shown as, so
            // an object cast to a base class can be cast back to its derived class.
            if (type == null || !type.IsInstanceOfType(obj))
                throw new InvalidCastException("cannot cast " + obj.GetType().GetFriendlyName() + " to " + (type?.GetFriendlyName() ?? "a non-type"));
            // lua_setmetatable pops the metatable and changes the userdata itself, so each script
            // variable that holds it sees the new members.
            t.PushTypeMetatable(L, type);
            lua_setmetatable(L, 1);
            lua_pushvalue(L, 1);
            return 1;
        }, 1);
        // Answers false whatever the name and loads nothing.
        Add("load_assembly", static (_, L) => { lua_pushboolean(L, 0); return 1; }, 1);
        Add("release", static (t, L) =>
        {
            var slot = t.GetSlot(L, 1);
            // The reverse entry goes only if it still names this slot. If the object has since
            // been registered again, say in slot 9 while slot 4 is released, the entry for 9 must
            // stay or the object would lose its current userdata.
            if (slot >= 0 && t.objects.Remove(slot) is { } o && t.reverseMap.TryGetValue(o, out var s) && s == slot) t.reverseMap.Remove(o);
            return 0;
        }, 0);
        // Hands its first argument back unchanged and does not check that it is a function.
        Add("tofunction", static (t, L) =>
        {
            lua_pushvalue(L, 1);
            return 1;
        }, 1);
        // Adds metatable_operation, base_method and others. The init script copies these two into
        // locals, so adding them after it has run would leave it holding nil.
        InstallScriptHelpers(Add);
        lua_settop(L, revla - 1);
    }

    /// <summary>
    /// Like lua_next, but protected: `next` raises on a key that left the table while it was walked, and a
    /// raise must not unwind through managed frames. The key is on the top; leaves key and value, or nothing.
    /// </summary>
    internal bool SafeNext(IntPtr L, int table)
    {
        // The pushes below would shift a relative index, so it is fixed first.
        table = lua_absindex(L, table);
        PushHelper(L, Helper.PNext);
        lua_pushvalue(L, table);
        // With the helper and the table pushed, the walk's key is now third from the top.
        lua_pushvalue(L, -3);
        // On failure the old key and the error value are still on the stack when this throws; a
        // caller that catches it must restore the top.
        if (lua_pcall(L, 2, 2, 0) != LUA_OK) throw new LuaException("table walk failed: " + lua_tostring(L, -1));
        // The stack holds the old key, the new key and the value, and this drops the old key. At
        // the end of the table `next` returns a single nil, which the call pads to two, so both
        // are popped below.
        lua_remove(L, -3);
        if (!lua_isnil(L, -2)) return true;
        lua_pop(L, 2);
        return false;
    }

    /// <summary>
    /// A registry reference, or LUA_NOREF until the first `pairs` over a host collection.
    /// </summary>
    private int m_pairsStepRef = LUA_NOREF;

    /// <summary>The one step function of `pairs` over host collections, made on first use.</summary>
    internal void PushPairsStep(IntPtr L)
    {
        // luaL_ref pops the new function, so the first call and later ones alike go on to push it
        // from the registry, with exactly one value added.
        if (m_pairsStepRef == LUA_NOREF)
        {
            translator.PushHostFunction(L, static (t, L) => HostPairs.Step(t, L), -1);
            m_pairsStepRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_pairsStepRef);
    }

    /// <summary>
    /// Pushes the type object registered for the class table at idx, or nil when there is none. The
    /// reads are raw, so a class table's own metamethods do not run.
    /// </summary>
    internal void PushClassType(IntPtr L, int idx)
    {
        idx = lua_absindex(L, idx);
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_helpersRef);
        lua_pushstring(L, "cls2type");
        lua_rawget(L, -2);
        lua_pushvalue(L, idx);
        lua_rawget(L, -2);
        // The stack ends in helpers, cls2type, result. The turn moves the result below the other
        // two, which are then popped.
        lua_rotate(L, -3, 1);
        lua_pop(L, 2);
    }

    /// <summary>
    /// Leaves the stack as it found it, on success and on failure. An existing CS global is kept,
    /// but typeof, cast, base and print are assigned anew.
    /// </summary>
    private void RunInit()
    {
        var L = rawL;
        var top = lua_gettop(L);
        // The handler has to sit below the chunk, because lua_pcall finds it by stack index.
        var err = PushErrorFunc(L);
        // A chunk that does not compile skips the call; either way the error ends up on the top
        // for TakeError.
        if (LoadChunk(L, System.Text.Encoding.UTF8.GetBytes(InitSource), "Init") != LUA_OK || lua_pcall(L, 0, 0, err) != LUA_OK)
        {
            // The error must be read before the top is reset, which discards it.
            var e = TakeError(L);
            lua_settop(L, top);
            throw e;
        }
        lua_settop(L, top);
    }
}
