-- The GM console: a column of the developers' switches over the scene (the GM scene-object switcher and the
-- effect showcase), opened and closed by the ` key on the main screen. It opens only where the host allows it (a
-- developer build); anywhere else it closes again at once. Each row runs its switch and shows what it answered.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local UIGMPanel = {
    Name = "UIGMPanel",
    -- What the sample's keyed switches, the walk and the showcase are given: the wolves' view class, the
    -- village's houses among the streamed items, the cut-out materials (the lake's water), one stop in the
    -- village's chunk and two effects.
    ScriptClass = "ViewMonster",
    SceneItems = "house",
    RenderType = "TransparentCutout",
    AutoMove = "gm automove 4_4 1",
    Effects = { "Assets/Res/art/fx/reiki/guangzhu.tmpl", "Assets/Res/art/fx/combat/aura_shield.tmpl" },
}

local function Switcher()
    return CS.GMSceneObjectSwither.Instance
end

local function Hidden(key, hid)
    if not hid then return "false" end
    return "true (" .. tostring(CS.GmConsoleAccess.HiddenUnder(key)) .. " renderers hidden)"
end

-- Each row: the switch's name (its button's too) and what running it answers.
UIGMPanel.Rows = {
    { name = "SetGrassVisible", run = function() return Switcher():SetGrassVisible() end },
    { name = "SetTerrainVisible", run = function() return Switcher():SetTerrainVisible() end },
    { name = "SetParticleVisible", run = function() return Switcher():SetParticleVisible() end },
    { name = "SetReflectWatersVisible", run = function() return Switcher():SetReflectWatersVisible() end },
    { name = "SetPostProcessingActive", run = function() return Switcher():SetPostProcessingActive() end },
    { name = "SetResolution", run = function() return Switcher():SetResolution() end },
    { name = "SetScriptObjectVisible", run = function()
        return Hidden(UIGMPanel.ScriptClass, Switcher():SetScriptObjectVisible(UIGMPanel.ScriptClass))
    end },
    { name = "SetSceneObjectVisible", run = function()
        return Hidden(UIGMPanel.SceneItems, Switcher():SetSceneObjectVisible(UIGMPanel.SceneItems))
    end },
    { name = "SetMaterialVisible", run = function()
        return Hidden(UIGMPanel.RenderType, Switcher():SetMaterialVisible(UIGMPanel.RenderType))
    end },
    { name = "GMAutoMove", run = function()
        Switcher():GMAutoMove(UIGMPanel.AutoMove)
        return "started"
    end },
    { name = "PlayAllEffect", run = function()
        local paths = CS.RavelManager.GetListString()
        for _, path in ipairs(UIGMPanel.Effects) do paths:Add(path) end
        CS.EffectProfiler.PlayAllEffect(paths, 0)
        return "started"
    end },
}

local function Node(self, path)
    return self.gameObject.Transform:FindPath(path)
end

local function OnClick(self, path, fn)
    local node = Node(self, path)
    if node ~= nil then CS.UIEventTriggerListener.Get(node.Object):SetLuaOnClick(self, fn) end
end

-- Whether the console may open here; says so in the log when it may not.
function UIGMPanel.Allowed()
    if CS.GmConsoleAccess.IsOpen then return true end
    Log.Warning("GM console: {0}", CS.LanguageManager.Instance:Translate("GM 控制台只在开发版中开放"))
    return false
end

local function Shown()
    local ui = CS.UIManager.Singleton()
    local panel = ui and ui:GetUIBase(UIGMPanel.Name)
    return panel ~= nil and panel:IsShow()
end

-- The main screen's key: ` opens the console and closes it again.
function UIGMPanel.CheckKey()
    if not CS.Engine.Input.Pressed(CS.Engine.Key.BackQuote) then return end
    if Shown() then
        Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIGMPanel.Name })
    elseif UIGMPanel.Allowed() then
        Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { UIGMPanel.Name })
    end
end

function UIGMPanel:Awake()
    self.result = Node(self, "Box/Result")
    self.result = self.result and self.result.Object:Get(typeof(CS.Engine.UiText)) or nil
    OnClick(self, "Box/CloseButton", UIGMPanel.OnClickClose)
    for _, row in ipairs(UIGMPanel.Rows) do
        OnClick(self, "Box/" .. row.name, function(self, go) self:Run(row) end)
    end
end

function UIGMPanel:ShowUI(arg)
    if not UIGMPanel.Allowed() then
        Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIGMPanel.Name })
        return
    end
    Log.Info("GM console: open")
end

function UIGMPanel:Run(row)
    if not UIGMPanel.Allowed() then return end
    local answer = tostring(row.run())
    if self.result ~= nil then self.result.Text = row.name .. ": " .. answer end
    Log.Info("GM console: {0} answered {1}", row.name, answer)
end

function UIGMPanel:OnClickClose(go)
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIGMPanel.Name })
end

return UIGMPanel
