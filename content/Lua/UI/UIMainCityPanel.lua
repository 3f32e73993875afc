-- The main screen's frame: the player's name, level and map. It fills them when it is shown, when the player's
-- name or level changes and when the main screen is refreshed (a same-scene switch, a relogin).
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance

local UIMainCityPanel = {}

-- A server broadcast to the player (text, kind, passes) scrolls through the marquee, in the current language when
-- the tables translate it.
function UIMainCityPanel.OnBroadcast(entity, text, kind, loop)
    local app = CS.KBEngine.KBEngineApp.app
    if app == nil or entity == nil or app.entity_id ~= entity.id then return end
    local shown = CS.LanguageManager.Instance:Translate(tostring(text))
    Bus:SendEvent(EventDef.EVENT_CHAT_EVENT_LABA, { shown, tostring(kind or 0), loop or 1 })
end

local function Find(self, path)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(CS.Engine.UiText)) or nil
end

local function Set(text, value)
    if text ~= nil then text.Text = value end
end

local function Get(self, path, kind)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(kind)) or nil
end

local function Listen(self, id, fn)
    self.listeners[#self.listeners + 1] = { id, fn }
    Bus:RegistListener(id, fn)
end

-- The mini map's picture shows the open world's ground from this corner over this many world units, at this zoom
-- (map units per world unit); the map's content follows the player.
local MapCorner = 2816
local MapWorldSize = 2048
local MapZoom = 2
local ChatLinesShown = 5
local MenuPanel = "UIMenuPanel"

local ChargeBarHud = require("UI/ChargeBarHud")
local SkillKeys = require("UI/SkillKeys")
local SkillButtons = require("UI/SkillButtons")
local ReikiHud = require("UI/ReikiHud")
local FishGatherHud = require("UI/FishGatherHud")
local HomeHud = require("UI/HomeHud")
local UIGMPanel = require("UI/UIGMPanel")

local function OnClick(self, path, fn)
    local node = self.gameObject.Transform:FindPath(path)
    if node ~= nil then CS.UIEventTriggerListener.Get(node.Object):SetLuaOnClick(self, fn) end
end

-- Whether the menu panel is open and shown.
local function MenuShown()
    local ui = CS.UIManager.Singleton()
    local menu = ui and ui:GetUIBase(MenuPanel)
    return menu ~= nil and menu:IsShow()
end

function UIMainCityPanel:OnClickMenu(go)
    Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { MenuPanel })
end

function UIMainCityPanel:Awake()
    ChargeBarHud.Attach(self)
    SkillButtons.Attach(self)
    OnClick(self, "MenuButton", UIMainCityPanel.OnClickMenu)
    self.nameText = Find(self, "PlayerName")
    self.levelText = Find(self, "Level")
    self.mapText = Find(self, "MapName")
    self.hpBar = Get(self, "HPBar", CS.UISlider)
    self.mpBar = Get(self, "MPBar", CS.UISlider)
    self.chatLines = Get(self, "Chat/Lines", CS.Engine.UiText)
    self.chatInput = Get(self, "Chat/Input", CS.Engine.UiTextInput)
    self.markers = Get(self, "MiniMap/Content/Markers", CS.UpdateEntityPosAndNameTypeInMap)
    local content = self.gameObject.Transform:FindPath("MiniMap/Content")
    self.mapContent = content
    self.lines = {}
    self.hp, self.fullHp, self.mp, self.fullMp = 1, 1, 1, 1
    self.listeners = {}
    for _, id in ipairs({ EventDef.EVENT_UI_UPDATE_NAME, EventDef.EVENT_UI_CHANGE_LEVEL, EventDef.EVENT_UI_REFRESH_MAINCITY }) do
        Listen(self, id, function(args) self:Refresh() end)
    end
    -- The bars follow the player's points: [0] the entity id, [1] the value.
    Listen(self, EventDef.EVENT_NET_ON_SET_HP, function(args) self:SetPoints(args, "hp") end)
    Listen(self, EventDef.EVENT_NET_ON_SET_FULL_HP, function(args) self:SetPoints(args, "fullHp") end)
    Listen(self, EventDef.EVENT_NET_ON_SET_MP, function(args) self:SetPoints(args, "mp") end)
    Listen(self, EventDef.EVENT_NET_ON_SET_FULL_MP, function(args) self:SetPoints(args, "fullMp") end)
    if self.chatInput ~= nil then
        self.chatInput.EndEdit:AddListener(function(text) self:OnChatEntered(text) end)
    end
    ReikiHud.Attach(self)
    FishGatherHud.Attach(self)
    HomeHud.Attach(self)
    self.voiceLabel = Get(self, "Chat/Voice/Label", CS.Engine.UiText)
    OnClick(self, "Chat/Voice", UIMainCityPanel.OnClickVoice)
    local voice = CS.TolmarManager.Instance
    local app = CS.KBEngine.KBEngineApp.app
    if voice ~= nil then voice:InitTolmarMessage(app ~= nil and tostring(app.entity_id) or "player") end
end

-- The voice button records while it is down the first time; the second press sends the message, whose text
-- joins the chat lines once it is transcribed, and plays it back.
local VoiceTranscribed = 16385

function UIMainCityPanel:OnClickVoice(go)
    local voice = CS.TolmarManager.Instance
    if voice == nil then return end
    local lan = CS.LanguageManager.Instance
    if not self.recording then
        if voice:StartRecording() == 0 then
            self.recording = true
            Set(self.voiceLabel, lan:Translate("录音中"))
        end
        return
    end
    self.recording = false
    Set(self.voiceLabel, lan:Translate("语音"))
    voice:StopRecording()
    self.voiceCount = (self.voiceCount or 0) + 1
    voice:UploadAndTranslateForLua(self, UIMainCityPanel.OnVoiceText, "main-voice-" .. self.voiceCount, math.floor(voice.RecordLength + 0.5))
end

function UIMainCityPanel:OnVoiceText(code, fileID, text, name, length)
    if code ~= VoiceTranscribed then return end
    local lan = CS.LanguageManager.Instance
    self:OnChatEntered("[" .. lan:Translate("语音") .. " " .. tostring(length) .. "s] " .. tostring(text))
    CS.TolmarManager.Instance:PlayVoiceForLua(fileID, self, UIMainCityPanel.OnVoicePlayed)
end

function UIMainCityPanel:OnVoicePlayed(code, path)
end

local function IsPlayer(id)
    local app = CS.KBEngine.KBEngineApp.app
    return app ~= nil and app.entity_id == id
end

function UIMainCityPanel:SetPoints(args, field)
    if args == nil or args.Length < 2 or not IsPlayer(args[0]) then return end
    self[field] = tonumber(args[1]) or 0
    self:RefreshBar(self.hpBar, self.hp, self.fullHp)
    self:RefreshBar(self.mpBar, self.mp, self.fullMp)
end

function UIMainCityPanel:RefreshBar(bar, value, full)
    if bar == nil then return end
    local to = full > 0 and math.max(0, math.min(1, value / full)) or 0
    bar:SlideToByDuration(bar.Value, to, 0.3)
end

-- A typed line joins the last lines shown; empty lines are not kept.
function UIMainCityPanel:OnChatEntered(text)
    if text == nil or text == "" then return end
    self.lines[#self.lines + 1] = text
    while #self.lines > ChatLinesShown do table.remove(self.lines, 1) end
    if self.chatLines ~= nil then self.chatLines.Text = table.concat(self.lines, "\n") end
    if self.chatInput ~= nil then self.chatInput.Text = "" end
end

-- Escape opens the menu and closes it again; ` the GM console, where it may open.
function UIMainCityPanel:Update()
    SkillKeys.Update()
    UIGMPanel.CheckKey()
    SkillButtons.Update(self)
    ReikiHud.Update(self)
    FishGatherHud.Update(self)
    HomeHud.Update(self)
    if CS.Engine.Input.Pressed(CS.Engine.Key.Escape) then
        Bus:SendEvent(MenuShown() and EventDef.EVENT_UI_HIDE_UI or EventDef.EVENT_UI_SHOW_UI, { MenuPanel })
    end
    self:FollowPlayerOnMap()
end

function UIMainCityPanel:FollowPlayerOnMap()
    if self.mapContent == nil then return end
    local app = CS.KBEngine.KBEngineApp.app
    local player = app and app:player()
    if player == nil then return end
    local p = player.position
    local centre = MapCorner + MapWorldSize * 0.5
    self.mapContent.AnchoredPosition = CS.System.Numerics.Vector2(-(p.X - centre) * MapZoom, -(p.Z - centre) * MapZoom)
end

function UIMainCityPanel:OnDestroy()
    ChargeBarHud.Detach(self)
    SkillButtons.Detach(self)
    ReikiHud.Detach(self)
    FishGatherHud.Detach(self)
    HomeHud.Detach(self)
    for i = 1, #self.listeners do
        Bus:UnRegistListener(self.listeners[i][1], self.listeners[i][2])
    end
    self.listeners = {}
end

function UIMainCityPanel:ShowUI(arg)
    self:Refresh()
    if self.markers ~= nil then
        self.markers:InitByMap(MapCorner, MapCorner, MapWorldSize, MapWorldSize, MapZoom, true, self.mapContent)
    end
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
