-- The bus hooks: every event the host sends passes through Before and After, in that order around the
-- host's delayed listeners. Scripts subscribe here by id without going through the host.
local EventHooks = {
    before = {},
    after = {},
    seen = 0,
}

local function dispatch(list, id, args)
    local handlers = list[id]
    if handlers == nil then return end
    for i = 1, #handlers do handlers[i](id, args) end
end

function EventHooks.Before(self, id, args)
    self.seen = self.seen + 1
    dispatch(self.before, id, args)
end

function EventHooks.After(self, id, args)
    dispatch(self.after, id, args)
end

function EventHooks.On(id, fn, late)
    local list = late and EventHooks.after or EventHooks.before
    local handlers = list[id]
    if handlers == nil then
        handlers = {}
        list[id] = handlers
    end
    handlers[#handlers + 1] = fn
end

function EventHooks.Install()
    CS.EventMgr.Instance:SetLuaMgrInfo(EventHooks, EventHooks.Before, EventHooks.After)
end

return EventHooks
