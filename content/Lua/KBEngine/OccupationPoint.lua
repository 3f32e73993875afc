-- The OccupationPoint entity class. Its share is told to the game, whose point view and HUD follow it.
local M = require("KBEngine/EntityModule").Make("OccupationPoint")
return require("KBEngine/ViewFields").Wrap(M, {
    percentage = function(_, entity, value)
        CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, { entity.pointId, value })
    end,
})
