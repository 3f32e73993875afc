-- The main screen's spirit-energy buttons. The explore button shows while the player stands at a spirit-energy
-- point (the point announces itself on entering and withdraws on leaving or when its reveal starts) and explores
-- it; the hawk-eye button and the H key switch hawk-eye vision on and off, and the button's label follows the
-- vision however it was switched.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Input = CS.Engine.Input
local Key = CS.Engine.Key
local Log = require("Common/Log")
local HudNodes = require("UI/HudNodes")

local ReikiHud = {}

ReikiHud.HawkEyeKey = Key.H

local Node, Text, OnClick = HudNodes.Node, HudNodes.Text, HudNodes.OnClick

local function PostProcess()
    return CS.Nimbrel.PostProcess.PostProcessManager.Instance
end

function ReikiHud.Attach(panel)
    local hud = {}
    panel.reikiHud = hud
    hud.explore = OnClick(panel, "Explore", function(self, go) ReikiHud.Explore(self) end)
    OnClick(panel, "HawkEye", function(self, go) ReikiHud.ToggleHawkEye(self, "button") end)
    hud.hawkEyeLabel = Text(panel, "HawkEye/Label")
    -- Announce: [0] the point's view; withdraw: [0] nothing, [1] its server index, [2] its point id.
    hud.onPoint = function(args)
        if args == nil or args.Length < 1 then return end
        local view = args[0]
        if view ~= nil then
            hud.point = view
        elseif args.Length >= 3 and hud.point ~= nil
            and hud.point.m_reikiIndex == args[1] and hud.point.m_reikiPosID == args[2] then
            hud.point = nil
        end
        ReikiHud.Refresh(panel)
    end
    hud.onHawkEye = function(args) ReikiHud.Refresh(panel) end
    Bus:RegistListener(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, hud.onPoint)
    Bus:RegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, hud.onHawkEye)
    ReikiHud.Refresh(panel)
end

function ReikiHud.Detach(panel)
    local hud = panel.reikiHud
    if hud == nil then return end
    Bus:UnRegistListener(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, hud.onPoint)
    Bus:UnRegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, hud.onHawkEye)
    panel.reikiHud = nil
end

-- A point whose view has gone (the player left its window, the scene changed) is no longer stood at.
local function Alive(view)
    return view ~= nil and not view.IsDestroyed
end

function ReikiHud.Refresh(panel)
    local hud = panel.reikiHud
    if hud == nil then return end
    if hud.point ~= nil and not Alive(hud.point) then hud.point = nil end
    if hud.explore ~= nil then hud.explore.Object:Activate(hud.point ~= nil) end
    if hud.hawkEyeLabel ~= nil then
        local post = PostProcess()
        local on = post ~= nil and post.UseGlobalHawkEye
        hud.hawkEyeLabel.Text = CS.LanguageManager.Instance:Translate(on and "鹰眼 开" or "鹰眼 关")
    end
end

function ReikiHud.Explore(panel)
    local hud = panel.reikiHud
    if hud == nil or not Alive(hud.point) then return end
    local point = hud.point
    Log.Info("spirit point: the player explores the point of index {0} (point id {1}, real {2})", point.m_reikiIndex, point.m_reikiPosID, point.isReal)
    point:Explore()
end

function ReikiHud.ToggleHawkEye(panel, how)
    local post = PostProcess()
    if post == nil then return end
    local on = not post.UseGlobalHawkEye
    post.UseGlobalHawkEye = on
    Log.Info("hawk-eye: vision {0} by the {1}", on and "on" or "off", how)
    ReikiHud.Refresh(panel)
end

-- While a text field holds the keyboard the key reads as released, so typing an H in the chat switches nothing.
function ReikiHud.Update(panel)
    local hud = panel.reikiHud
    if hud == nil then return end
    if hud.point ~= nil and not Alive(hud.point) then ReikiHud.Refresh(panel) end
    if Input.Pressed(ReikiHud.HawkEyeKey) then ReikiHud.ToggleHawkEye(panel, "key") end
end

return ReikiHud
