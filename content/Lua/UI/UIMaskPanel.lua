-- The blocking mask of a lost link: the network manager raises it while it logs the player back in and lowers it
-- when the relogin ends, the wait runs out or the player goes back; while it is up it takes every click.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance

local UIMaskPanel = {
    Name = "UIMaskPanel",
    shown = false,
}

function UIMaskPanel.OnShowMask(args)
    local show = args ~= nil and args.Length > 0 and args[0] == true
    if show == UIMaskPanel.shown then return end
    UIMaskPanel.shown = show
    Bus:SendEvent(show and EventDef.EVENT_UI_SHOW_UI or EventDef.EVENT_UI_HIDE_UI, { UIMaskPanel.Name })
end

-- Installed once by the main script.
local installed = false
function UIMaskPanel.Install()
    if installed then return end
    installed = true
    Bus:RegistListener(EventDef.EVENT_UI_SHOW_MASK2, UIMaskPanel.OnShowMask)
end

-- Destroyed with every other panel on a return to login: a later request opens it afresh.
function UIMaskPanel:OnDestroy()
    -- A development build loads the panel's own copy of this script: the installed module holds the state.
    local m = package.loaded["UI/UIMaskPanel"] or UIMaskPanel
    m.shown = false
end

return UIMaskPanel
