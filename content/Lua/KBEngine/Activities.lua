-- The server's reports of what befalls an entity's view and of the player's activities: damage and added
-- states on any fighting entity; gathering, fishing, loot, shape-shifts and the look's outfit on avatars.
-- Each is handed on as the game's handlers expect it: a view call, or a bus event with its argument list.
local Activities = {}

local function Bus() return CS.EventMgr.Instance end
local EventDef = CS.EventDef

local function Views() return CS.ViewEntityManager.Instance end

local function Entity(id)
    local app = CS.KBEngine.KBEngineApp.app
    return app and app:findEntity(id)
end

-- Damage and added states: every class that fights.
function Activities.Mix(M)
    -- A hit on this entity: the caster (0: none), the source kind and id, the damage type and its text.
    function M.onSkillDamage(self, casterId, sourceType, sourceId, damageType, value)
        local views = Views()
        local view = views and views:GetViewEntityByID(self.id)
        if view == nil then return end
        local caster = nil
        if casterId ~= nil and casterId ~= 0 then caster = views:GetViewEntityByID(casterId) end
        view:OnSkillDamage(caster, sourceType, sourceId, damageType, tostring(value or ""))
    end

    -- A state the caster's skill put on this entity (a word shown over it).
    function M.onSkillAddState(self, casterId, state, damageType)
        Bus():SendEvent(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, { casterId or 0, self.id, state, damageType or 0 })
    end
    return M
end

-- The player's activities, on the Avatar class.
function Activities.MixAvatar(M)
    Activities.Mix(M)
    local Remote = require("KBEngine/Remote")

    -- The player's own requests go to its cell.
    function M.reqFishing(self, rodId, baitId) Remote.Cell(self, "reqFishing", rodId, baitId) end
    function M.cancelGather(self) Remote.Cell(self, "cancelGather") end

    function M.onApplyCollect(self, gatherableId, life)
        Bus():SendEvent(EventDef.EVENT_KBE_ONAPPLYCOLLECT, { self.id, gatherableId, life })
    end

    function M.onCancelCollect(self)
        Bus():SendEvent(EventDef.EVENT_KBE_ONCANCELCOLLECT, { self.id })
    end

    function M.onCollectSuccess(self, gatherableId)
        Bus():SendEvent(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, { self.id, gatherableId })
    end

    -- The fish point comes as its three coordinates.
    function M.onApplyFishing(self, time, x, y, z)
        Bus():SendEvent(EventDef.EVENT_FISHING_ONAPPLYFISHING, { self.id, time, CS.System.Numerics.Vector3(x, y, z) })
    end

    function M.onFinishFishing(self, result)
        Bus():SendEvent(EventDef.EVENT_FISHING_ONFINISHFISHING, { self.id, result })
    end

    -- A monster's reward: the reward row, the monster, then per item {item id, amount, soul-bound flag}.
    function M.onDropItems(self, rewardId, monsterId, items)
        local awards = {}
        for i = 1, #(items or {}) do
            local it = items[i]
            if type(it) == "table" then
                awards[#awards + 1] = { itemId = it[1] or 0, itemNum = it[2] or 0, isShengong = it[3] or 0 }
            end
        end
        Bus():SendEvent(EventDef.EVENT_REWARD_DROP_ITEM, { rewardId, monsterId, awards })
    end

    -- A shape-shift: the new transformation id is stored, the view is told the one before.
    function M.onSetTransformId(self, id)
        local entity = Entity(self.id)
        if entity == nil then return end
        local old = entity.transformId
        entity.transformId = id
        Bus():SendEvent(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE, { old, self.id })
    end

    -- The look's outfit (wing and mount) and the fishing rod, then the look is loaded again from the role.
    function M.onSetOutfit(self, wingId, mountId, rodId)
        local entity = Entity(self.id)
        if entity == nil then return end
        local outfit = entity.appearance.outfitData
        outfit.wingId = wingId or 0
        outfit.mountId = mountId or 0
        entity.fishingRodId = rodId or 0
        local view = entity.view
        if view ~= nil then view:LoadAppearance(entity.school * 10 + entity.sex, entity.appearance, true) end
    end
    return M
end

return Activities
