-- The Avatar entity class. Until the server's data-sync messages are decoded, the player's entering the world
-- stands for the end of the sync and for entering the space of the connection's geometry mapping.
local M = require("KBEngine/EntityModule").Make("Avatar")

local enterWorld = M.onEnterWorld

function M.onEnterWorld(self)
    enterWorld(self)
    local app = CS.KBEngine.KBEngineApp.app
    if app == nil or app.entity_id ~= self.id then return end
    local Bus = CS.EventMgr.Instance
    Bus:SendEvent(CS.EventDef.EVENT_NET_ON_DATA_SYNC_FINISHED, {})
    Bus:SendEvent(CS.EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, { app.spaceID, 0 })
end

-- The sample deployment's property record: the avatar's name, then its level. They go into the native entity,
-- and a change of the player's own is told as the player's view tells it: the name by the entity id, the level
-- with the view and the level before.
function M.onUpdatePropertys(self, stream)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    local name = stream:readString()
    local level = stream:readUint32()
    if entity == nil then return end
    local oldName, oldLevel = entity.name, entity.level
    entity.name = name
    entity.level = level
    local view = entity.view
    if app.entity_id ~= self.id or view == nil then return end
    local Bus = CS.EventMgr.Instance
    if name ~= oldName then Bus:SendEvent(CS.EventDef.EVENT_UI_UPDATE_NAME, { self.id }) end
    if level ~= oldLevel then Bus:SendEvent(CS.EventDef.EVENT_UI_CHANGE_LEVEL, { view, oldLevel }) end
end

-- The native side calls the avatar's requests on its instance (the typed avatar interface), so an instance finds the
-- module's functions.
local new = M.new
function M.new(eid)
    return setmetatable(new(eid), { __index = M })
end

-- Riding and flying are the server's: the requests go to the cell, and the state words come back.
local Remote = require("KBEngine/Remote")

function M.enterRiding(self, mode) Remote.Cell(self, "enterRiding", mode) end
function M.enterFlying(self, hasCharging) Remote.Cell(self, "enterFlying", hasCharging) end
function M.exitRiding(self) Remote.Cell(self, "exitRiding") end

-- The server's new state words of the entity: stored in the native entity and told to the game, whose combat
-- dispatcher hands them to the entity's view.
function M.onSetState(self, low, high)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity == nil then return end
    entity.state = low
    entity.state2 = high
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_SET_STATE, { entity })
end

return M
