-- The Teleporter entity class.
local M = require("KBEngine/EntityModule").Make("Teleporter")
local Remote = require("KBEngine/Remote")

-- The game calls the entity's script functions on the entity's own table, which finds them on this module.
local newEntity = M.new
function M.new(eid)
    return setmetatable(newEntity(eid), { __index = M })
end

-- The player standing at this teleporter asks the server to take it to teleporter targetID.
function M.DoTeleport(self, targetID, lineNo)
    Remote.Cell(self, "DoTeleport", targetID, lineNo)
end

return M
