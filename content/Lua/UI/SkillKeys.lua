-- The keyboard's skill buttons: keys 1 to 3 press and release the player's equipped skills of those slots, Tab
-- asks for the next target. The skill-use flow takes it from there; the screen's fight buttons (UI/SkillButtons)
-- send the same presses.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Input = CS.Engine.Input
local Key = CS.Engine.Key

local SkillKeys = {}

local slots = { Key.Alpha1, Key.Alpha2, Key.Alpha3 }

-- The player's view gets the skills the server equipped once it exists.
local function Equip(player)
    local ids = PlayerEquipSkillIds
    if ids == nil or player.m_equipSkills.Count > 0 then return end
    for i, id in ipairs(ids) do player.m_equipSkills:Add(CS.ClientSkill(player, id, i - 1, nil)) end
end

function SkillKeys.SkillOf(slot)
    local views = CS.ViewEntityManager.Instance
    local player = views and views.Player
    if player == nil then return nil end
    Equip(player)
    if slot >= player.m_equipSkills.Count then return nil end
    return player.m_equipSkills[slot]
end

-- A press (down true) or release of the equipped skill in a slot; nothing when the slot is empty.
function SkillKeys.Press(slot, down)
    local skill = SkillKeys.SkillOf(slot)
    if skill ~= nil then Bus:SendEvent(EventDef.EVENT_UI_PRESS_SKILL, { skill, down }) end
end

function SkillKeys.Update()
    for i, key in ipairs(slots) do
        local down, up = Input.Pressed(key), Input.Released(key)
        if down or up then
            SkillKeys.Press(i - 1, down)
        end
    end
    if Input.Pressed(Key.Tab) then Bus:SendEvent(EventDef.EVENT_UI_EXCHANGE_TARGET, {}) end
end

return SkillKeys
