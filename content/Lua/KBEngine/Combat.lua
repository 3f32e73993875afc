-- The combat side of an entity class module: the server's combat calls raise the bus events the combat
-- dispatcher turns into view operations, with the argument layouts its rows read.
local Combat = {}

local function Bus() return CS.EventMgr.Instance end
local EventDef = CS.EventDef

function Combat.Mix(M)
    -- A skill use the entity made, told to every witness: skill, target, parameters, target ids, segment,
    -- success and use count.
    function M.onUseSkill(self, skillId, targetId, params, targetIds, index, success, useCount)
        Bus():SendEvent(EventDef.EVENT_NET_ON_USE_SKILL, { self.id, skillId, targetId, params or {}, targetIds or {}, index or 0, success == true, useCount or 0 })
    end

    function M.onUseCasting(self, skillId, targetId, params, targetIds)
        Bus():SendEvent(EventDef.EVENT_NET_ON_USE_CASTING, { self.id, skillId, targetId, params or {}, targetIds or {} })
    end

    function M.onBreakChannelSkill(self, skillId)
        Bus():SendEvent(EventDef.EVENT_NET_ON_BREAK_CHANNEL_SKILL, { self.id, skillId })
    end

    function M.onBreakCastingSkill(self, skillId)
        Bus():SendEvent(EventDef.EVENT_NET_ON_BREAK_CASTING_SKILL, { self.id, skillId })
    end

    function M.onSetHP(self, hp)
        Bus():SendEvent(EventDef.EVENT_NET_ON_SET_HP, { self.id, hp })
    end

    function M.onSetFullHP(self, hp)
        Bus():SendEvent(EventDef.EVENT_NET_ON_SET_FULL_HP, { self.id, hp })
    end

    function M.onDead(self)
        Bus():SendEvent(EventDef.EVENT_NET_ON_DEAD, { self.id })
    end

    function M.onAddAureole(self, aureoleId, level)
        Bus():SendEvent(EventDef.EVENT_NET_ON_ADD_AUREOLE, { self.id, aureoleId, level })
    end

    function M.onRemoveAureole(self, aureoleId)
        Bus():SendEvent(EventDef.EVENT_NET_ON_REMOVE_AUREOLE, { self.id, aureoleId })
    end

    -- A hit on this entity: the caster (0: none), the source kind and id, the damage type and its text; the
    -- struck view shows the reaction, the hit effect and the number.
    function M.onSkillDamage(self, casterId, sourceType, sourceId, damageType, value)
        local views = CS.ViewEntityManager.Instance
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

return Combat
