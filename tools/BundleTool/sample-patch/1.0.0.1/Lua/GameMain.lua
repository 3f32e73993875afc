-- The main script: run once by the Lua manager; the table it returns gets "Update" every frame.
local EventHooks = require("Common/EventHooks")
local Log = require("Common/Log")

local GameMain = {
    frameCount = 0,
    shownPanels = {},
}

local EventDef = CS.EventDef

-- Until the UI scripts land, a show request is only recorded and logged.
local function OnShowUI(args)
    local panel = args[0]
    GameMain.shownPanels[#GameMain.shownPanels + 1] = panel
    Log.Info("show request for {0} (no UI scripts yet)", panel)
end

GameMain.OnShowUI = OnShowUI
CS.EventMgr.Instance:RegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUI)
EventHooks.Install()

function GameMain.Update(self)
    self.frameCount = self.frameCount + 1
end

Log.Info("GameMain started (patch 1.0.0.1)")
return GameMain
