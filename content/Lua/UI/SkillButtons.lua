-- The screen's fight buttons: the attack button holds the first equipped skill and the three skill buttons the
-- next ones. A press and a release send what the skill keys send; each button covers itself while its skill
-- cools down, from the skill record's cool-down, and from the global cool-down as soon as a use starts it.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Time = CS.KBEngine.KBEngineTime
local SkillKeys = require("UI/SkillKeys")

local SkillButtons = {}

SkillButtons.Slots = { Attack = 0, Skill1 = 1, Skill2 = 2, Skill3 = 3 }

local function Get(node, path, kind)
    local child = node:FindPath(path)
    return child ~= nil and child.Object:Get(typeof(kind)) or nil
end

-- The cover's share (1 just used, 0 ready) and the seconds left: the longer of the record's running cool-down and
-- the global cool-down the last use started here.
function SkillButtons.CoolDown(skill, startedMs, nowMs)
    local left = skill:GetLeftSkillCD()
    local ratio = left > 0 and skill:GetSkillCDRatio() or 0
    local gcd = skill:GetGCD()
    if startedMs ~= nil and gcd > 0 then
        local localLeft = gcd - (nowMs - startedMs) / 1000
        if localLeft > left then
            left = localLeft
            ratio = localLeft / gcd
        end
    end
    if left <= 0 then return 0, 0 end
    return math.max(0, math.min(1, ratio)), left
end

function SkillButtons.Attach(panel)
    local buttons = {}
    local root = panel.gameObject.Transform
    for name, slot in pairs(SkillButtons.Slots) do
        local node = root:FindPath(name)
        if node ~= nil then
            local button = { slot = slot, cover = Get(node, "CD", CS.Engine.UiImage), time = Get(node, "Time", CS.Engine.UiText) }
            local listener = CS.UIEventTriggerListener.Get(node.Object)
            listener:SetLuaOnDown(button, function(self, go) SkillKeys.Press(self.slot, true) end)
            listener:SetLuaOnUp(button, function(self, go) SkillKeys.Press(self.slot, false) end)
            buttons[#buttons + 1] = button
        end
    end
    panel.skillButtons = buttons
    panel.cdStarts = {}
    -- The use of a skill starts its button's cool-down: [0] the skill id.
    panel.onStartCd = function(args)
        if args == nil or args.Length < 1 then return end
        local id = math.tointeger(tonumber(args[0]) or 0)
        if id ~= nil then panel.cdStarts[id] = Time.GetGameTimeMS() end
    end
    Bus:RegistListener(EventDef.EVENT_UI_START_CD, panel.onStartCd)
end

function SkillButtons.Detach(panel)
    if panel.onStartCd ~= nil then Bus:UnRegistListener(EventDef.EVENT_UI_START_CD, panel.onStartCd) end
    panel.onStartCd = nil
    panel.skillButtons = nil
end

function SkillButtons.Update(panel)
    local buttons = panel.skillButtons
    if buttons == nil then return end
    local now = Time.GetGameTimeMS()
    for _, button in ipairs(buttons) do
        local skill = SkillKeys.SkillOf(button.slot)
        local ratio, left = 0, 0
        if skill ~= nil then
            local id = math.tointeger(skill.id)
            ratio, left = SkillButtons.CoolDown(skill, panel.cdStarts[id], now)
            if left <= 0 then panel.cdStarts[id] = nil end
        end
        if button.cover ~= nil then button.cover.FillAmount = ratio end
        if button.time ~= nil then button.time.Text = left > 0 and string.format("%.1f", left) or "" end
    end
end

return SkillButtons
