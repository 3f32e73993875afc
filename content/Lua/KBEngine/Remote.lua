-- Remote calls of the sample deployment. An entity's call to its base or cell goes out as method 1 of component
-- 0, its body the method's name, an argument count byte and the arguments, each a tag byte and the value:
--   0 nil, 1 false, 2 true, 3 integer (int64), 4 float (double), 5 string, 6 array (uint16 count, then elements).
-- Names and strings are UTF-8 with a uint32 length before them.
-- The server's calls to an entity come in the engine's own form (KBEngine/DefValue): method ids and argument
-- types from the shipped entity definitions; each reaches the function of that name on the entity's class module.
local Log = require("Common/Log")
local ms = require("memstream")
local DefValue = require("KBEngine/DefValue")

local Remote = {}

Remote.METHOD_ID = 1
Remote.MAX_DEPTH = 8

local TAG_NIL, TAG_FALSE, TAG_TRUE, TAG_INT, TAG_FLOAT, TAG_STRING, TAG_ARRAY = 0, 1, 2, 3, 4, 5, 6

local function WriteValue(token, o, v, depth)
    local t = type(v)
    if v == nil then return ms.writeUint8(token, o, TAG_NIL) end
    if t == "boolean" then return ms.writeUint8(token, o, v and TAG_TRUE or TAG_FALSE) end
    if math.type(v) == "integer" then
        o = ms.writeUint8(token, o, TAG_INT)
        return ms.writeInt64(token, o, v)
    end
    if t == "number" then
        o = ms.writeUint8(token, o, TAG_FLOAT)
        return ms.writeDouble(token, o, v)
    end
    if t == "string" then
        o = ms.writeUint8(token, o, TAG_STRING)
        return ms.writeBlob(token, o, v)
    end
    if t == "table" and depth < Remote.MAX_DEPTH then
        local n = #v
        o = ms.writeUint8(token, o, TAG_ARRAY)
        o = ms.writeUint16(token, o, n)
        for i = 1, n do o = WriteValue(token, o, v[i], depth + 1) end
        return o
    end
    error("a remote call cannot carry a " .. t)
end

local stream = nil

local function Send(self, toCell, name, ...)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity == nil then
        Log.Warning("remote call {0} of entity {1}: no such entity", name, self.id)
        return false
    end
    stream = stream or CS.Ravel.LuaMemStream()
    local token = stream:GetMemStreamPtr()
    local n = select("#", ...)
    local ok, size = pcall(function(...)
        local o = ms.writeBlob(token, 0, name)
        o = ms.writeUint8(token, o, n)
        for i = 1, n do o = WriteValue(token, o, (select(i, ...)), 0) end
        return o
    end, ...)
    if not ok then
        Log.Error("remote call {0} of entity {1} not sent: {2}", name, self.id, size)
        return false
    end
    if toCell then
        entity:callCellRemoteMethod(Remote.METHOD_ID, stream, 0, size, 0)
    else
        entity:callBaseRemoteMethod(Remote.METHOD_ID, stream, 0, size, 0)
    end
    return true
end

function Remote.Base(self, name, ...) return Send(self, false, name, ...) end
function Remote.Cell(self, name, ...) return Send(self, true, name, ...) end

-- Reads a call from the server in the engine's form: the component and method ids, then the arguments by the
-- method's types in the shipped definitions of the entity's class.
function Remote.Read(className, stream)
    local _, id = DefValue.ReadMethodId(stream)
    local def = DefValue.Method(className, id)
    if def == nil then error("no method of id " .. tostring(id) .. " in the definitions of " .. className) end
    local types = def[2]
    local args = {}
    for i = 1, #types do args[i] = DefValue.Read(stream, types[i]) end
    return def[1], args, #types
end

local unknown = {}

-- Runs a call from the server on the entity's class module; a name the module lacks is logged once and dropped.
function Remote.Dispatch(module, className, self, stream)
    local ok, name, args, n = pcall(Remote.Read, className, stream)
    if not ok then
        Log.Error("{0} {1}: a remote call that does not decode was dropped: {2}", className, self.id, name)
        return
    end
    local fn = module[name]
    if type(fn) ~= "function" then
        local key = className .. "." .. name
        if not unknown[key] then
            unknown[key] = true
            Log.Warning("{0} has no remote method {1}; the call was dropped", className, name)
        end
        return
    end
    fn(self, table.unpack(args, 1, n))
end

return Remote
