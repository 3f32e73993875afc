-- The shared body of the entity class modules: the twelve functions the connection calls. Property updates
-- are decoded by the shipped entity definitions and stored in the native entity; entering and leaving the
-- world is logged and told to the game, whose combat dispatcher makes and removes the entity's view.
local Log = require("Common/Log")
local Remote = require("KBEngine/Remote")
local DefValue = require("KBEngine/DefValue")

-- Reads the (property, value) pairs of one update: per property the component and property ids (aliases, or
-- 16-bit ids where the class uses none) and the value by the property's type in the class's definitions, until
-- the message ends. A property the definitions do not know ends the reading, since its value's size is unknown;
-- what came before it is kept.
local function ReadProperties(className, self, stream)
    local pairs = {}
    while stream:length() > 0 do
        local ok, name, value = pcall(function()
            local _, id = DefValue.ReadPropertyId(className, stream)
            local def = DefValue.Property(className, id)
            if def == nil then error("no property of id " .. tostring(id) .. " in the definitions of " .. className) end
            return def[1], DefValue.Read(stream, def[2])
        end)
        if not ok then
            Log.Error("{0} {1}: a property update that does not decode was cut short: {2}", className, self.id, name)
            stream:done()
            break
        end
        pairs[#pairs + 1] = { name, value }
    end
    return pairs
end

-- The base properties every entity has: they move, turn and place the native entity. The direction comes in
-- radians (roll, pitch, yaw) and is kept in degrees, as the movement updates keep it.
local function ToDegrees(v) return v * 360 / 6.2831855 end

local BASE = {
    position = function(self, entity, value)
        local old = entity.position
        entity.position = value
        local app = CS.KBEngine.KBEngineApp.app
        if app ~= nil and app.entity_id == self.id then app:entityServerPos(value) end
        entity:onPositionChanged(old)
    end,
    direction = function(self, entity, value)
        local old = entity.direction
        entity.direction = CS.System.Numerics.Vector3(ToDegrees(value.X), ToDegrees(value.Y), ToDegrees(value.Z))
        entity:onDirectionChanged(old)
    end,
    spaceID = function(self, entity, value) self.spaceID = value end,
}

local function EntityOf(id)
    local app = CS.KBEngine.KBEngineApp.app
    return app and app:findEntity(id)
end

local function Tell(eventId, self)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity ~= nil then
        CS.EventMgr.Instance:SendEvent(eventId, { entity })
    end
end

local EntityModule = {}

-- Fields whose change leaves the entity's body as it is: the view is told or reads them, and is not made again.
EntityModule.KEEPS_BODY = { state = true, state2 = true, name = true, level = true }

function EntityModule.Make(className)
    local M = {}

    -- The host reaches an entity's script functions through the entity's table, so the table looks them up on
    -- its class module.
    local instanceMeta = { __index = M }
    function M.new(eid)
        return setmetatable({ id = eid, className = className }, instanceMeta)
    end

    -- The server's calls run the function of their name on this module (see KBEngine/Remote).
    function M.onRemoteMethodCall(self, stream)
        Remote.Dispatch(M, className, self, stream)
    end
    -- A property update: the values go into the native entity (M.setViewProps, which tells the game), then each
    -- property's set_<name> function of the module, if it has one, runs with the value before.
    function M.onUpdatePropertys(self, stream)
        local read = ReadProperties(className, self, stream)
        local entity = EntityOf(self.id)
        local pairs = {}
        for i = 1, #read do
            local base = BASE[read[i][1]]
            if base == nil then pairs[#pairs + 1] = read[i]
            elseif entity ~= nil then base(self, entity, read[i][2]) end
        end
        if #pairs == 0 then return end
        local old = {}
        for i = 1, #pairs do
            local name = pairs[i][1]
            if entity ~= nil then
                local ok, v = pcall(function() return entity[name] end)
                old[i] = ok and v or nil
            end
        end
        M.setViewProps(self, pairs)
        for i = 1, #pairs do
            local setter = M["set_" .. pairs[i][1]]
            if type(setter) == "function" then setter(self, old[i]) end
        end
    end

    -- On entering the world every set_<name> function runs once with the value the entity holds.
    function M.callPropertysSetMethods(self)
        local entity = EntityOf(self.id)
        if entity == nil then return end
        for name, fn in pairs(M) do
            if type(fn) == "function" and type(name) == "string" and name:sub(1, 4) == "set_" then
                local ok, v = pcall(function() return entity[name:sub(5)] end)
                if ok then fn(self, v) end
            end
        end
    end

    function M.setBoolProp(self, name, value)
        self[name] = value
    end

    -- Pairs of (field, value) set on the native entity; a new "state" is told to the game, which applies it to
    -- the entity's view, and other fields (the ids its body is chosen by) make its view again.
    function M.setViewProps(self, pairs)
        local app = CS.KBEngine.KBEngineApp.app
        local entity = app and app:findEntity(self.id)
        if entity == nil or type(pairs) ~= "table" then return end
        local stateChanged, bodyChanged = false, false
        for i = 1, #pairs do
            local p = pairs[i]
            if type(p) == "table" and type(p[1]) == "string" then
                local ok, err = pcall(function() entity[p[1]] = p[2] end)
                if not ok then Log.Warning("setViewProps {0}: {1}", p[1], err)
                elseif p[1] == "state" or p[1] == "state2" then stateChanged = true
                elseif not EntityModule.KEEPS_BODY[p[1]] then bodyChanged = true end
            end
        end
        if not entity.inWorld then return end
        local views = CS.ViewEntityManager.Instance
        if bodyChanged and views ~= nil then views:ReCreateViewEntity(self.id)
        elseif stateChanged then CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_SET_STATE, { self.id }) end
    end

    function M.onEnterWorld(self)
        Log.Info("{0} {1} entered the world", className, self.id)
        Tell(CS.EventDef.EVENT_NET_ON_ENTER_WORLD, self)
    end

    function M.onLeaveWorld(self)
        Log.Info("{0} {1} left the world", className, self.id)
        Tell(CS.EventDef.EVENT_NET_ON_LEAVE_WORLD, self)
    end

    function M.onEnterSpace(self) end
    function M.onLeaveSpace(self) end
    function M.onDestroy(self) end
    -- A position the server sets (a teleport inside the space) moves the view at once.
    function M.onPositionChanged(self, oldValue)
        CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_POSITION_CHANGED, { self.id })
    end
    function M.onDirectionChanged(self, oldValue) end

    return M
end

-- Fields a class's view follows while it lives: set through setViewProps, each such field is stored on the
-- entity and handed to the view (which reads it again when it is made), instead of making the view again.
-- The other fields go on to the shared setViewProps; when one of them makes the view again, the new view reads
-- the followed fields itself and no handler runs.
local function ViewOf(id)
    local views = CS.ViewEntityManager.Instance
    return views and views:GetViewEntityByID(id)
end

-- handlers: field name -> function(view, entity, value), run only while the entity has its view.
function EntityModule.FollowFields(M, handlers)
    local shared = M.setViewProps
    function M.setViewProps(self, pairs)
        if type(pairs) ~= "table" then return end
        local app = CS.KBEngine.KBEngineApp.app
        local entity = app and app:findEntity(self.id)
        if entity == nil then return end
        local rest, remake = {}, false
        for i = 1, #pairs do
            local p = pairs[i]
            if type(p) == "table" and not handlers[p[1]] then
                rest[#rest + 1] = p
                if not EntityModule.KEEPS_BODY[p[1]] then remake = true end
            end
        end
        for i = 1, #pairs do
            local p = pairs[i]
            local handler = type(p) == "table" and handlers[p[1]]
            if handler then
                local ok, err = pcall(function()
                    entity[p[1]] = p[2]
                    local view = (entity.inWorld and not remake) and ViewOf(self.id) or nil
                    if view ~= nil then handler(view, entity, p[2]) end
                end)
                if not ok then Log.Warning("setViewProps {0}: {1}", p[1], err) end
            end
        end
        if #rest > 0 then shared(self, rest) end
    end
    return M
end

return EntityModule
