-- The combat side of an entity class module: the server's combat calls raise the bus events the combat
-- dispatcher turns into view operations, with the argument layouts its rows read.
local Combat = {}

local function Bus() return CS.EventMgr.Instance end

local function ViewOf(id)
    local views = CS.ViewEntityManager.Instance
    return views and views:GetViewEntityByID(id)
end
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

    -- The HP goes to the views; the plate's bar follows it as a share of the full HP.
    function M.onSetHP(self, hp)
        Bus():SendEvent(EventDef.EVENT_NET_ON_SET_HP, { self.id, hp })
        -- The full HP is kept here too: it may come before the entity's view is made.
        local full = self.fullHP or 0
        local view = ViewOf(self.id)
        local plate = view and view.m_hudBarObj
        if plate == nil or full <= 0 then return end
        local node = plate.Transform:FindPath("Main/HP")
        local bar = node and node.Object:Get(typeof(CS.Slider3D))
        if bar ~= nil then bar.value = math.max(0, math.min(1, hp / full)) end
    end

    function M.onSetFullHP(self, hp)
        self.fullHP = hp
        Bus():SendEvent(EventDef.EVENT_NET_ON_SET_FULL_HP, { self.id, hp })
    end

    function M.onDead(self)
        Bus():SendEvent(EventDef.EVENT_NET_ON_DEAD, { self.id })
    end

    function M.onSetSpeed(self, speed)
        local app = CS.KBEngine.KBEngineApp.app
        local entity = app and app:findEntity(self.id)
        if entity ~= nil then entity.speed = speed end
        Bus():SendEvent(EventDef.EVENT_NET_ON_SET_SPEED, { self.id, speed })
    end

    -- A hit the server reports on this entity: the struck view plays the reaction and shows the number. The
    -- caster may be gone (or never seen); the view then takes the hit without one.
    function M.onSkillDamage(self, casterId, sourceType, sourceId, damageType, value)
        local view = ViewOf(self.id)
        if view == nil then return end
        local caster = casterId ~= nil and casterId ~= 0 and ViewOf(casterId) or nil
        view:OnSkillDamage(caster, sourceType or 0, sourceId or 0, damageType or 0, tostring(value or ""))
    end

    function M.onAddAureole(self, aureoleId, level)
        Bus():SendEvent(EventDef.EVENT_NET_ON_ADD_AUREOLE, { self.id, aureoleId, level })
    end

    function M.onRemoveAureole(self, aureoleId)
        Bus():SendEvent(EventDef.EVENT_NET_ON_REMOVE_AUREOLE, { self.id, aureoleId })
    end

    -- A state the caster's skill put on this entity (a word shown over it).
    function M.onSkillAddState(self, casterId, state, damageType)
        Bus():SendEvent(EventDef.EVENT_NET_ON_SKILL_ADD_STATE, { casterId or 0, self.id, state, damageType or 0 })
    end
    return M
end

return Combat
