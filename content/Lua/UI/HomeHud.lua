-- The main screen's home button. Outside the home it asks the server, through the player's view, to take the
-- player into its own home (the map's rule decides, from deep water the player confirms first); in the own home
-- it opens the building screen. Its label follows where the player is.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")
local HudNodes = require("UI/HudNodes")

local HomeHud = {
    BuildPanel = "UIHomeBuildPanel",
}

local function InMyHome()
    local scenes = CS.GameSceneManager.Instance
    return scenes ~= nil and scenes:IsInMyHome()
end

function HomeHud.Attach(panel)
    local hud = {}
    panel.homeHud = hud
    HudNodes.OnClick(panel, "Home", function(self, go) HomeHud.Click(self) end)
    hud.label = HudNodes.Text(panel, "Home/Label")
    HomeHud.Refresh(panel)
end

function HomeHud.Detach(panel)
    panel.homeHud = nil
end

-- "建造" in the own home, "家园" anywhere else; set only when it changes.
function HomeHud.Refresh(panel)
    local hud = panel.homeHud
    if hud == nil then return end
    local home = InMyHome()
    if hud.home == home then return end
    hud.home = home
    if hud.label ~= nil then hud.label.Text = CS.LanguageManager.Instance:Translate(home and "建造" or "家园") end
end

function HomeHud.Update(panel)
    HomeHud.Refresh(panel)
end

function HomeHud.Click(panel)
    if InMyHome() then
        Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { HomeHud.BuildPanel })
        return
    end
    local views = CS.ViewEntityManager.Instance
    local player = views ~= nil and views.Player or nil
    if player == nil then return end
    Log.Info("home: the player asks to go home")
    player:ApplyEnterMyHome(nil, false, false)
end

return HomeHud
