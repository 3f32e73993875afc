-- The main script: run once by the Lua manager; the table it returns gets "Update" every frame.
local EventHooks = require("Common/EventHooks")
local Log = require("Common/Log")
require("Common/Class")
local GroundClick = require("Common/GroundClick")
local CameraLog = require("Common/CameraLog")
local UIRelivePanel = require("UI/UIRelivePanel")
local UIMaskPanel = require("UI/UIMaskPanel")
local UIMessagePanel = require("UI/UIMessagePanel")
local StoryDialog = require("Story/StoryDialog")
local StoryCinema = require("Story/StoryCinema")
local HomeBuilding = require("Home/HomeBuilding")

local GameMain = {
    frameCount = 0,
}

EventHooks.Install()
GroundClick.Install()
CameraLog.Install()
UIRelivePanel.Install()
UIMaskPanel.Install()
UIMessagePanel.Install()
StoryDialog.Install()
StoryCinema.Install()
HomeBuilding.Install()

function GameMain.Update(self)
    self.frameCount = self.frameCount + 1
    UIMessagePanel.Tick()
    StoryDialog.Tick()
    StoryCinema.Tick()
end

Log.Info("GameMain started (patch 1.0.0.1)")
return GameMain
