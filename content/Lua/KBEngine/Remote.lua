-- Remote calls, both ways, in the server engine's form by the shipped entity definitions (KBEngine/DefValue).
-- An entity's call to its base or cell carries the component id (0, the entity itself), the method's 16-bit id
-- and the arguments by the method's definition types; a call that names no method of the class, or an argument
-- that does not fit its type, is refused with a logged error and nothing is sent.
-- The server's calls to an entity carry the component and method aliases (or 16-bit ids) and the arguments;
-- each reaches the function of that name on the entity's class module.
local Log = require("Common/Log")
local ms = require("memstream")
local DefValue = require("KBEngine/DefValue")

local Remote = {}

-- The component id of the entity itself.
Remote.COMPONENT = 0

local stream = nil

local function Encode(token, def, n, ...)
    local args = def[3]
    if n ~= #args then
        error({ why = "takes " .. #args .. " arguments, not " .. n }, 0)
    end
    local o = 0
    for i = 1, n do
        local arg = args[i]
        o = DefValue.Write(token, o, arg[1], (select(i, ...)), "argument " .. arg[2])
    end
    return o
end

local function Send(self, toCell, name, ...)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity == nil then
        Log.Warning("remote call {0} of entity {1}: no such entity", name, self.id)
        return false
    end
    local className = self.className or entity.className
    local def = DefValue.ServerMethod(className, toCell, name)
    if def == nil then
        Log.Error("remote call {0} of entity {1} not sent: {2} has no {3} method {0}", name, self.id, className, toCell and "cell" or "base")
        return false
    end
    stream = stream or CS.Ravel.LuaMemStream()
    local token = stream:GetMemStreamPtr()
    local ok, size = pcall(Encode, token, def, select("#", ...), ...)
    if not ok then
        local why = size
        if type(size) == "table" then
            why = size.path and (size.path .. " (" .. size.type .. "): " .. size.why) or size.why
        end
        Log.Error("remote call {0} of entity {1} not sent: {2}", name, self.id, tostring(why))
        return false
    end
    if toCell then
        entity:callCellRemoteMethod(def[2], stream, 0, size, Remote.COMPONENT)
    else
        entity:callBaseRemoteMethod(def[2], stream, 0, size, Remote.COMPONENT)
    end
    return true
end

function Remote.Base(self, name, ...) return Send(self, false, name, ...) end
function Remote.Cell(self, name, ...) return Send(self, true, name, ...) end

-- Reads a call from the server: the component and method ids, then the arguments by the method's types in the
-- shipped definitions of the entity's class.
function Remote.Read(className, stream)
    local _, id = DefValue.ReadMethodId(className, stream)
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
