-- The relive panel: the player's view asks for it a moment after the relive times arrive and closes it when a
-- relive moves the player; each button sends the player's choice through the player's view.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance

local UIRelivePanel = {
    Name = "UIRelivePanel",
    -- The relive choices the server knows: here, at the nearest relive point.
    ReliveHere = 1,
    ReliveNearby = 2,
}

-- Opens and closes the panel on the player view's request; installed once by the main script.
local installed = false
function UIRelivePanel.Install()
    if installed then return end
    installed = true
    Bus:RegistListener(EventDef.EVENT_UI_SHOW_RELIVE_PANEL, function(args)
        local show = args ~= nil and args.Length > 0 and args[0] == true
        Bus:SendEvent(show and EventDef.EVENT_UI_SHOW_UI or EventDef.EVENT_UI_HIDE_UI, { UIRelivePanel.Name })
    end)
end

local function OnClick(self, path, fn)
    local node = self.gameObject.Transform:FindPath(path)
    if node ~= nil then CS.UIEventTriggerListener.Get(node.Object):SetLuaOnClick(self, fn) end
end

function UIRelivePanel:Awake()
    OnClick(self, "Box/ReliveHereButton", UIRelivePanel.OnClickHere)
    OnClick(self, "Box/ReliveNearbyButton", UIRelivePanel.OnClickNearby)
end

function UIRelivePanel:Relive(kind)
    local views = CS.ViewEntityManager.Instance
    local player = views and views.Player
    if player ~= nil then player:DoRelive(kind) end
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIRelivePanel.Name })
end

function UIRelivePanel:OnClickHere(go) self:Relive(UIRelivePanel.ReliveHere) end

function UIRelivePanel:OnClickNearby(go) self:Relive(UIRelivePanel.ReliveNearby) end

return UIRelivePanel
