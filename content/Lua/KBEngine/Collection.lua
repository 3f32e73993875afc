-- The Collection entity class. Whether it can be gathered is followed by the living view.
local M = require("KBEngine/EntityModule").Make("Collection")
return require("KBEngine/ViewFields").Wrap(M, {
    canGather = function(view) view:OnCanGatherChanged() end,
})
