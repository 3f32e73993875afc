-- The main screen's frame: the player's name, level and map. It fills them when it is shown, when the player's
-- name or level changes and when the main screen is refreshed (a same-scene switch, a relogin).
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance

local UIMainCityPanel = {}

local function Find(self, path)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(CS.Engine.UiText)) or nil
end

local function Set(text, value)
    if text ~= nil then text.Text = value end
end

function UIMainCityPanel:Awake()
    self.nameText = Find(self, "PlayerName")
    self.levelText = Find(self, "Level")
    self.mapText = Find(self, "MapName")
    self.listeners = {}
    for _, id in ipairs({ EventDef.EVENT_UI_UPDATE_NAME, EventDef.EVENT_UI_CHANGE_LEVEL, EventDef.EVENT_UI_REFRESH_MAINCITY }) do
        local listener = function(args) self:Refresh() end
        self.listeners[#self.listeners + 1] = { id, listener }
        Bus:RegistListener(id, listener)
    end
end

function UIMainCityPanel:OnDestroy()
    for i = 1, #self.listeners do
        Bus:UnRegistListener(self.listeners[i][1], self.listeners[i][2])
    end
    self.listeners = {}
end

local SkillKeys = require("UI/SkillKeys")

function UIMainCityPanel:Update()
    SkillKeys.Update()
end

function UIMainCityPanel:ShowUI(arg)
    self:Refresh()
end

-- The map's name from its gameplay row; empty when the space's map has none.
local function MapName(spaceId)
    local row = CS.ConfigDataMP.GetgamePlay_gamePlay(CS.MyUtils.GetMapId(spaceId))
    if row == nil or not row.Item2 or row.Item1.m_name == nil then return "" end
    return CS.LanguageManager.Instance:Translate(row.Item1.m_name)
end

function UIMainCityPanel:Refresh()
    local app = CS.KBEngine.KBEngineApp.app
    local player = app and app:player()
    if player == nil then
        Set(self.nameText, "")
        Set(self.levelText, "")
        Set(self.mapText, "")
        return
    end
    Set(self.nameText, player.name or "")
    Set(self.levelText, CS.LanguageManager.Instance:Translate("等级") .. " " .. tostring(player.level))
    Set(self.mapText, MapName(app.spaceID))
end

return UIMainCityPanel
