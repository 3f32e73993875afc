-- Reads and writes the values of the entity definitions, in the server engine's encodings: integers and floats
-- little-endian, a string up to its 0 byte, unicode and bytes after a uint32 length, a vector3 as three floats,
-- a list as a uint32 count and the elements, a record as its fields in declared order. The types are the words
-- of the shipped definitions (KBEngine/generated/EntityDef): the primitives, "list of <type>", and the alias,
-- record and list names. The members of a class are found by the ids the server sends (aliases, or 16-bit ids
-- where the class uses none) and by name.
local Defs = require("KBEngine/generated/EntityDef")
local ms = require("memstream")

local DefValue = {}

-- Deeper nesting than any definition has means a corrupt type list, not data.
DefValue.MAX_DEPTH = 16
-- A count beyond what the rest of the message could hold is refused before anything is made for it.
DefValue.MAX_COUNT = 65536

local PRIMITIVE = {
    int8 = "readInt8", uint8 = "readUint8", int16 = "readInt16", uint16 = "readUint16",
    int32 = "readInt32", uint32 = "readUint32", int64 = "readInt64", uint64 = "readUint64",
    float = "readFloat", float32 = "readFloat", double = "readDouble", float64 = "readDouble",
    string = "readString", unicode = "readUnicode", bytes = "readBlob", blob = "readBlob", python = "readPython",
}

local read

local function readList(stream, elem, depth)
    local n = stream:readUint32()
    if n > DefValue.MAX_COUNT or n > stream:length() then
        error("a list of " .. tostring(n) .. " elements in a message of " .. tostring(stream:length()) .. " bytes")
    end
    local out = {}
    for i = 1, n do out[i] = read(stream, elem, depth + 1) end
    return out
end

read = function(stream, typ, depth)
    if depth > DefValue.MAX_DEPTH then error("definition types nest too deep at " .. typ) end
    local prim = PRIMITIVE[typ]
    if prim ~= nil then return stream[prim](stream) end
    if typ == "bool" or typ == "BOOL" then return stream:readUint8() ~= 0 end
    if typ == "vector3" then
        local x, y, z = stream:readFloat(), stream:readFloat(), stream:readFloat()
        return CS.System.Numerics.Vector3(x, y, z)
    end
    local elem = typ:match("^list of (.+)$")
    if elem ~= nil then return readList(stream, elem, depth) end
    local alias = Defs.aliases[typ]
    if alias ~= nil then return read(stream, alias, depth + 1) end
    local listOf = Defs.lists[typ]
    if listOf ~= nil then return readList(stream, listOf, depth) end
    local fields = Defs.records[typ]
    if fields ~= nil then
        local out = {}
        for i = 1, #fields do
            local f = fields[i]
            out[f[1]] = read(stream, f[2], depth + 1)
        end
        return out
    end
    error("unknown definition type " .. tostring(typ))
end

function DefValue.Read(stream, typ) return read(stream, typ, 0) end

-- Writing: every value is checked against its type before a byte is written, so a value that does not fit is
-- refused with the path to it ("argument skillId", "argument a[2]") and nothing of the call goes out.

local INT_RANGE = {
    int8 = { -128, 127, "writeInt8" }, uint8 = { 0, 255, "writeUint8" },
    int16 = { -32768, 32767, "writeInt16" }, uint16 = { 0, 65535, "writeUint16" },
    int32 = { -2147483648, 2147483647, "writeInt32" }, uint32 = { 0, 4294967295, "writeUint32" },
    -- Lua integers are 64-bit: a uint64 above the int64 range comes from the host as a negative integer.
    int64 = { math.mininteger, math.maxinteger, "writeInt64" }, uint64 = { math.mininteger, math.maxinteger, "writeUint64" },
}
local FLOATS = { float = "writeFloat", float32 = "writeFloat", double = "writeDouble", float64 = "writeDouble" }
local TEXT = { string = "writeString", unicode = "writeBlob", bytes = "writeBlob", blob = "writeBlob", python = "writeBlob" }

local function refuse(path, typ, why) error({ path = path, type = typ, why = why }, 0) end

local function describe(v)
    if type(v) == "string" then return "a string" end
    if v == nil then return "nil" end
    return "a " .. (math.type(v) or type(v)) .. " (" .. tostring(v) .. ")"
end

local write

-- A vector is a host vector (X, Y, Z), or a table { x =, y =, z = } or { x, y, z }.
local function vectorPart(v, key, index)
    if type(v) == "table" then
        local c = v[key] or v[index]
        return type(c) == "number" and c or nil
    end
    if type(v) ~= "userdata" then return nil end
    local ok, c = pcall(function() return v[key:upper()] end)
    return ok and type(c) == "number" and c or nil
end

-- A list is a Lua sequence, or a host list (its Count and 0-based items) as the host hands it over.
local function hostCount(v)
    local ok, n = pcall(function() return v.Count end)
    return ok and math.type(n) == "integer" and n or nil
end

local function writeList(token, o, elem, v, path, depth)
    local n, base
    if type(v) == "table" then
        n, base = #v, 0
    elseif type(v) == "userdata" then
        n, base = hostCount(v), -1
    end
    if n == nil then refuse(path, "list of " .. elem, "not a list but " .. describe(v)) end
    o = ms.writeUint32(token, o, n)
    for i = 1, n do o = write(token, o, elem, v[i + base], path .. "[" .. i .. "]", depth + 1) end
    return o
end

write = function(token, o, typ, v, path, depth)
    if depth > DefValue.MAX_DEPTH then refuse(path, typ, "definition types nest too deep") end
    local range = INT_RANGE[typ]
    if range ~= nil then
        local i = type(v) == "number" and math.tointeger(v) or nil
        if i == nil then refuse(path, typ, "not an integer but " .. describe(v)) end
        if i < range[1] or i > range[2] then refuse(path, typ, tostring(i) .. " is out of range") end
        return ms[range[3]](token, o, i)
    end
    local float = FLOATS[typ]
    if float ~= nil then
        if type(v) ~= "number" then refuse(path, typ, "not a number but " .. describe(v)) end
        return ms[float](token, o, v)
    end
    local text = TEXT[typ]
    if text ~= nil then
        if type(v) ~= "string" then refuse(path, typ, "not a string but " .. describe(v)) end
        if typ == "string" and v:find("\0", 1, true) then refuse(path, typ, "a zero byte inside the string") end
        return ms[text](token, o, v)
    end
    if typ == "bool" or typ == "BOOL" then
        if type(v) ~= "boolean" then refuse(path, typ, "not a boolean but " .. describe(v)) end
        return ms.writeUint8(token, o, v and 1 or 0)
    end
    if typ == "vector3" then
        local x, y, z = vectorPart(v, "x", 1), vectorPart(v, "y", 2), vectorPart(v, "z", 3)
        if v == nil or x == nil or y == nil or z == nil then refuse(path, typ, "not a vector but " .. describe(v)) end
        o = ms.writeFloat(token, o, x)
        o = ms.writeFloat(token, o, y)
        return ms.writeFloat(token, o, z)
    end
    local elem = typ:match("^list of (.+)$")
    if elem ~= nil then return writeList(token, o, elem, v, path, depth) end
    local alias = Defs.aliases[typ]
    if alias ~= nil then return write(token, o, alias, v, path, depth + 1) end
    local listOf = Defs.lists[typ]
    if listOf ~= nil then return writeList(token, o, listOf, v, path, depth) end
    local fields = Defs.records[typ]
    if fields ~= nil then
        if type(v) ~= "table" then refuse(path, typ, "not a record but " .. describe(v)) end
        for i = 1, #fields do
            local f = fields[i]
            o = write(token, o, f[2], v[f[1]], path .. "." .. f[1], depth + 1)
        end
        return o
    end
    refuse(path, typ, "unknown definition type")
end

-- Writes v as typ at offset o of the argument buffer named by token; returns the offset after it. A value that
-- does not fit raises a table { path, type, why }.
function DefValue.Write(token, o, typ, v, path) return write(token, o, typ, v, path or "value", 0) end

-- The class's members, indexed once: properties and client methods by the id the server sends, server methods
-- by name.
local index = {}

function DefValue.Class(className)
    local cached = index[className]
    if cached ~= nil then return cached or nil end
    local def = Defs.classes[className]
    if def == nil then
        index[className] = false
        return nil
    end
    local c = { def = def, properties = {}, methods = {}, base = {}, cell = {} }
    for _, p in ipairs(def.properties) do c.properties[def.usePropertyDescrAlias and p[3] or p[4]] = p end
    for _, m in ipairs(def.methods) do c.methods[def.useMethodDescrAlias and m[3] or m[4]] = m end
    for _, part in ipairs({ "base", "cell" }) do
        for _, m in ipairs(def[part]) do c[part][m[1]] = m end
    end
    index[className] = c
    return c
end

-- A component and member id pair: one byte each when the class uses aliases, else two.
local function ReadIds(stream, short)
    if short then
        local component = stream:readUint8()
        return component, stream:readUint8()
    end
    local component = stream:readUint16()
    return component, stream:readUint16()
end

local function Uses(className, flag)
    local c = DefValue.Class(className)
    if c == nil then error("no entity definitions for class " .. tostring(className)) end
    return c.def[flag]
end

function DefValue.ReadPropertyId(className, stream) return ReadIds(stream, Uses(className, "usePropertyDescrAlias")) end
function DefValue.ReadMethodId(className, stream) return ReadIds(stream, Uses(className, "useMethodDescrAlias")) end

-- { name, type, alias, id } of the property the server names by id, or nil.
function DefValue.Property(className, id)
    local c = DefValue.Class(className)
    return c and c.properties[id]
end

-- { name, { types }, alias, id } of the client method the server names by id, or nil.
function DefValue.Method(className, id)
    local c = DefValue.Class(className)
    return c and c.methods[id]
end

-- { name, id, { { type, argument }, ... } } of a base (toCell false) or cell method of the class, or nil.
function DefValue.ServerMethod(className, toCell, name)
    local c = DefValue.Class(className)
    return c and c[toCell and "cell" or "base"][name]
end

return DefValue
