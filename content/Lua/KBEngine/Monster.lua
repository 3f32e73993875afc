-- The Monster entity class. Its born state, catch and boss dissolve are followed by the living view.
local EntityModule = require("KBEngine/EntityModule")
return EntityModule.FollowFields(EntityModule.Make("Monster"), {
    bornState = function(view) view:OnBornStateChanged() end,
    bossDeadDisappearTime = function(view) view:OnBossDeadDisappearTimeChange() end,
    captureAvatar = function(view, _, value)
        if value ~= nil and value ~= 0 then view:OnCatchedEnter() else view:OnCatchedExit() end
    end,
    selectedTargetId = function(view) view:OnSelectedTargetIdChanged() end,
})
