-- Reads the values of the entity definitions from a message stream, in the server engine's encodings: integers
-- and floats little-endian, a string up to its 0 byte, unicode and bytes after a uint32 length, a vector3 as
-- three floats, a list as a uint32 count and the elements, a record as its fields in declared order. The types
-- are the words of the shipped definitions (KBEngine/generated/EntityDef): the primitives, "list of <type>",
-- and the alias, record and list names.
local Defs = require("KBEngine/generated/EntityDef")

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

-- A component and member id pair: one byte each when the definitions use the short ids, else two.
local function ReadIds(stream, short)
    if short then
        local component = stream:readUint8()
        return component, stream:readUint8()
    end
    local component = stream:readUint16()
    return component, stream:readUint16()
end

function DefValue.ReadPropertyId(stream) return ReadIds(stream, Defs.usePropertyDescrAlias) end
function DefValue.ReadMethodId(stream) return ReadIds(stream, Defs.useMethodDescrAlias) end

function DefValue.Property(id) return Defs.properties[id] end

function DefValue.Method(className, id)
    local methods = Defs.methods[className]
    return methods and methods[id]
end

return DefValue
