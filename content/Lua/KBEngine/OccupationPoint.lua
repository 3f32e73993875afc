-- The OccupationPoint entity class. Its share is told to the game, whose point view and HUD follow it.
local EntityModule = require("KBEngine/EntityModule")
return EntityModule.FollowFields(EntityModule.Make("OccupationPoint"), {
    percentage = function(_, entity, value)
        CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, { entity.pointId, value })
    end,
})
