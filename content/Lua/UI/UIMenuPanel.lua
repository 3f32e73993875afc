-- The menu: opened by the main screen's menu button or Escape, closed by its close button or Escape again. Its
-- rows change the local settings the game keeps: the language, the two smart camera modes and the music and sound
-- switches; its lists button opens the lists sample.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Settings = CS.Engine.SettingsStore
local Log = require("Common/Log")

local UIMenuPanel = {
    Name = "UIMenuPanel",
    -- Setting key, the row showing it, and the event that tells its reader of a change (nil: read when used).
    Switches = {
        { key = "IsFightSmartCamera", row = "Box/SmartCameraRow", changed = EventDef.EVENT_FIGHT_SMART_CAMERA_CHANGED },
        { key = "IsPathFindSmartCamera", row = "Box/PathCameraRow" },
        { key = "EnableMusic", row = "Box/MusicRow", sound = true },
        { key = "EnableSound", row = "Box/SoundRow", sound = true },
    },
}

local function Node(self, path)
    return self.gameObject.Transform:FindPath(path)
end

local function OnClick(self, path, fn)
    local node = Node(self, path)
    if node ~= nil then CS.UIEventTriggerListener.Get(node.Object):SetLuaOnClick(self, fn) end
end

local function Text(self, path)
    local node = Node(self, path)
    return node ~= nil and node.Object:Get(typeof(CS.Engine.UiText)) or nil
end

function UIMenuPanel:Awake()
    OnClick(self, "Box/CloseButton", UIMenuPanel.OnClickClose)
    OnClick(self, "Box/ListsButton", UIMenuPanel.OnClickLists)
    OnClick(self, "Box/LanguageRow/Chs", function(self, go) self:OnLanguage("chs") end)
    OnClick(self, "Box/LanguageRow/En", function(self, go) self:OnLanguage("en") end)
    for _, switch in ipairs(UIMenuPanel.Switches) do
        OnClick(self, switch.row .. "/Value", function(self, go) self:Toggle(switch) end)
    end
end

function UIMenuPanel:ShowUI(arg)
    self:Refresh()
end

-- Each switch shows "开" while its setting is on (the settings are on until the player turns them off).
function UIMenuPanel:Refresh()
    local language = CS.LanguageManager.Instance
    for _, switch in ipairs(UIMenuPanel.Switches) do
        local label = Text(self, switch.row .. "/Value/Label")
        if label ~= nil then
            label.Text = language:Translate(Settings.GetInt(switch.key, 1) > 0 and "开" or "关")
        end
    end
end

function UIMenuPanel:Toggle(switch)
    Settings.SetInt(switch.key, Settings.GetInt(switch.key, 1) > 0 and 0 or 1)
    Settings.Save()
    if switch.changed ~= nil then Bus:SendEvent(switch.changed, {}) end
    if switch.sound then UIMenuPanel.ApplySound() end
    self:Refresh()
end

-- The sound manager reads the switches again and its volumes afresh, then applies them to what plays.
function UIMenuPanel.ApplySound()
    local sound = CS.FMODManager.Instance
    if sound == nil then return end
    sound:SetPlayStateBool()
    sound.musicVolume = -1
    sound.soundVolume = -1
    sound:ChangeMusicVolumeBySettingPanel()
    sound:SetSoundsVolumeBySettingPanel()
    Log.Info("menu: music {0}, sound {1}", Settings.GetInt("EnableMusic", 1), Settings.GetInt("EnableSound", 1))
end

-- The chosen language is kept for the next start: the texts of this run stay as they are, and the note under the
-- language row says so.
function UIMenuPanel:OnLanguage(code)
    if type(code) ~= "string" or code == "" then return end
    if not CS.LanguageManager.Instance:ChangeLanguage(code) then return end
    Settings.Save()
    local note = Node(self, "Box/LanguageNote")
    if note ~= nil then note.Object:Activate(true) end
    Log.Info("menu: language \"{0}\" kept for the next start", code)
end

-- The lists sample (its icon grid is made of recycled template cells) opens over the world in the menu's place.
UIMenuPanel.ListsPanel = "UIListSample"

function UIMenuPanel:OnClickLists(go)
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIMenuPanel.Name })
    Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { UIMenuPanel.ListsPanel })
end

function UIMenuPanel:OnClickClose(go)
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIMenuPanel.Name })
end

return UIMenuPanel
