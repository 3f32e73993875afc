-- The main script: run once by the Lua manager; the table it returns gets "Update" every frame.
local EventHooks = require("Common/EventHooks")
local Log = require("Common/Log")

local GameMain = {
    frameCount = 0,
    shownPanels = {},
    -- The loaded panel objects by name.
    panels = {},
}

local EventDef = CS.EventDef

local UiFolder = "Assets/Res/ui/"

-- Until the UI scripts land, a show request puts the panel's own content under the UI root's canvas (the
-- login screen's content holds the login-service client) and is logged.
local function LoadPanel(panel)
    local template = CS.ResLoad.LoadResources(UiFolder .. panel .. ".tmpl", nil)
    if template == nil then return nil end
    local ui = CS.Engine.SceneObject.FindByName("UI")
    local canvas = ui ~= nil and ui.Transform:FindPath("Canvas") or nil
    local obj = CS.Engine.SceneObject.Instantiate(template, canvas)
    obj.Name = panel
    return obj
end

local function OnShowUI(args)
    local panel = args[0]
    GameMain.shownPanels[#GameMain.shownPanels + 1] = panel
    local obj = GameMain.panels[panel]
    if obj == nil then
        obj = LoadPanel(panel)
        GameMain.panels[panel] = obj
    end
    if obj ~= nil then
        obj:Activate(true)
        Log.Info("show request for {0}: its content is shown (no UI scripts yet)", panel)
    else
        Log.Info("show request for {0}: it has no content (no UI scripts yet)", panel)
    end
end

GameMain.OnShowUI = OnShowUI
CS.EventMgr.Instance:RegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUI)
EventHooks.Install()

function GameMain.Update(self)
    self.frameCount = self.frameCount + 1
end

Log.Info("GameMain started (patch 1.0.0.1)")
return GameMain
