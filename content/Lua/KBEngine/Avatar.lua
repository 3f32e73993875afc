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

return M
