-- The Collection entity class. Whether it can be gathered is followed by the living view.
local EntityModule = require("KBEngine/EntityModule")
return EntityModule.FollowFields(EntityModule.Make("Collection"), {
    canGather = function(view) view:OnCanGatherChanged() end,
})
