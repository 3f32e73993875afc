-- The Avatar entity class. Until the server's data-sync messages are decoded, the player's entering the world
-- stands for the end of the sync and for entering the space of the connection's geometry mapping.
local M = require("KBEngine/EntityModule").Make("Avatar")
local Remote = require("KBEngine/Remote")

-- The game calls the entity's script functions on the entity's own table, which finds them on this module.
local newEntity = M.new
function M.new(eid)
    return setmetatable(newEntity(eid), { __index = M })
end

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

-- The player asks the server to move it to teleporter targetID (line -1: the server chooses the line).
function M.telToTeleporter(self, targetID, lineNo)
    Remote.Cell(self, "telToTeleporter", targetID, lineNo)
end

-- The space requests of cross-map navigation; the server answers by moving the player into the space asked for.
function M.enterWorldLine(self, lineNo, desTelId)
    Remote.Cell(self, "enterWorldLine", lineNo, desTelId)
end

function M.applySwitchLine(self, lineNo)
    Remote.Cell(self, "applySwitchLine", lineNo)
end

function M.reqEnterTaskTargetDungeon(self, taskId, mapId)
    Remote.Cell(self, "reqEnterTaskTargetDungeon", taskId, mapId)
end

function M.applyEnterMyHome(self, needBuildingInfo)
    Remote.Cell(self, "applyEnterMyHome", needBuildingInfo)
end

function M.applyVisitHome(self, playergbId)
    Remote.Cell(self, "applyVisitHome", playergbId)
end

function M.enterGuildSpaceToCell(self, guildUUid)
    Remote.Cell(self, "enterGuildSpaceToCell", guildUUid)
end

-- The server has placed the player at the teleporter it asked for.
function M.onTeleportDone(self)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_TELEPORT_DONE, {})
end

return M
