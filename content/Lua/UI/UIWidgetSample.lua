-- The sample of the small widgets: a radar chart, the calendar date picker, skill icons dragged onto the equip
-- panel's slots, a video frame, a floating tip and the player's name. It is our content to show these
-- components, not a game screen.
local Log = require("Common/Log")

local UIWidgetSample = {}

local function Get(self, path, type)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(type)) or nil
end

function UIWidgetSample:ShowUI(arg)
    if self.shown then return end
    self.shown = true

    local radar = Get(self, "Radar", CS.RadarWidget)
    radar:SetRadarData(1, { 1, 0.55, 0.8, 0.35 })
    Log.Info("widgets: radar filled")

    local picker = Get(self, "CalendarRoot/Calendar", CS.CalendarPanel)
    picker:OnSelectCallbackForLua(self, self.OnDate)

    -- The video image covers the canvas as a launch video would; here it is cut to the frame's size.
    local video = Get(self, "VideoFrame/Video", CS.VideoPlayBehaviour)
    video.m_selfAdaption.m_scaleRatio = 0.17

    local label = Get(self, "DropLabel", CS.Engine.UiText)
    for i = 1, 3 do
        local item = Get(self, "Skills/List/Cell" .. i .. "/Skill_" .. i, CS.UIDragSkillItem)
        item:Init(function(icon, slot)
            label.Text = icon.Name .. " → " .. slot.Name
            Log.Info("widgets: {0} dropped on {1}", icon.Name, slot.Name)
        end)
    end
end

function UIWidgetSample:OnDate(year, month, day)
    Log.Info("widgets: date picked {0}-{1}-{2}", year, month, day)
end

return UIWidgetSample
