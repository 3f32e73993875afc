-- The Monster entity class. Its born state, catch and boss dissolve are followed by the living view; its combat
-- calls come from KBEngine/Combat.
local EntityModule = require("KBEngine/EntityModule")
local M = EntityModule.Make("Monster")
require("KBEngine/Combat").Mix(M)
return EntityModule.FollowFields(M, {
    bornState = function(view) view:OnBornStateChanged() end,
    bossDeadDisappearTime = function(view) view:OnBossDeadDisappearTimeChange() end,
    captureAvatar = function(view, _, value)
        if value ~= nil and value ~= 0 then view:OnCatchedEnter() else view:OnCatchedExit() end
    end,
    selectedTargetId = function(view) view:OnSelectedTargetIdChanged() end,
})
