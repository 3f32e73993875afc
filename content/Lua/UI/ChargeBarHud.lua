-- The cast bar of the main screen: made from its template the first time a cast, channel or charge announces
-- itself, then every announcement (skill id, show, icon, name, time left, total time, backward) goes to it.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local ChargeBarHud = {}

local TemplatePath = "Assets/Res/ui/prefab/HUD/UIChargeBar.tmpl"

local function Make(panel)
    local template = CS.ResLoad.LoadResources(TemplatePath, typeof(CS.Engine.ObjectTemplate))
    if template == nil then
        Log.Warning("ui: the cast bar \"{0}\" could not be loaded; casts show no bar", TemplatePath)
        return nil
    end
    local obj = CS.Engine.SceneObject.Instantiate(template, panel.gameObject.Transform, false)
    return obj:Get(typeof(CS.ChargeBar))
end

-- Listens for the bar's announcements while the panel lives; Detach stops it.
function ChargeBarHud.Attach(panel)
    local failed = false
    local function OnBar(args)
        if args == nil or args.Length < 6 then return end
        if panel.chargeBar == nil and not failed then
            panel.chargeBar = Make(panel)
            failed = panel.chargeBar == nil
        end
        local bar = panel.chargeBar
        if bar == nil then return end
        local backward = args.Length > 6 and args[6] == true
        local id = math.tointeger(tonumber(args[0]) or 0) or 0
        bar:SetChargeBar(id, args[1] == true, tostring(args[2] or ""), tostring(args[3] or ""),
            tonumber(args[4]) or 0, tonumber(args[5]) or 0, backward)
    end
    panel.onChargeBar = OnBar
    Bus:RegistListener(EventDef.EVENT_UI_SHOWCHARGEBAR, OnBar)
end

function ChargeBarHud.Detach(panel)
    if panel.onChargeBar ~= nil then Bus:UnRegistListener(EventDef.EVENT_UI_SHOWCHARGEBAR, panel.onChargeBar) end
    panel.onChargeBar = nil
    panel.chargeBar = nil
end

return ChargeBarHud
