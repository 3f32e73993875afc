-- Fields a class's view follows while it lives: set through setViewProps, each such field is stored on the
-- entity and handed to the view (which reads it again when it is made), instead of making the view again.
-- The other fields go on to the shared setViewProps; when one of them makes the view again, the new view reads
-- the followed fields itself and no handler runs.
local Log = require("Common/Log")

local ViewFields = {}

local function ViewOf(id)
    local views = CS.ViewEntityManager.Instance
    return views and views:GetViewEntityByID(id)
end

-- handlers: field name -> function(view, entity, value); view is nil while the entity has none.
function ViewFields.Wrap(M, handlers)
    local shared = M.setViewProps
    function M.setViewProps(self, pairs)
        if type(pairs) ~= "table" then return end
        local app = CS.KBEngine.KBEngineApp.app
        local entity = app and app:findEntity(self.id)
        if entity == nil then return end
        local rest, remake = {}, false
        for i = 1, #pairs do
            local p = pairs[i]
            if type(p) == "table" and not handlers[p[1]] then
                rest[#rest + 1] = p
                if p[1] ~= "state" and p[1] ~= "name" then remake = true end
            end
        end
        for i = 1, #pairs do
            local p = pairs[i]
            local handler = type(p) == "table" and handlers[p[1]]
            if handler then
                local ok, err = pcall(function()
                    entity[p[1]] = p[2]
                    local view = (entity.inWorld and not remake) and ViewOf(self.id) or nil
                    if view ~= nil then handler(view, entity, p[2]) end
                end)
                if not ok then Log.Warning("setViewProps {0}: {1}", p[1], err) end
            end
        end
        if #rest > 0 then shared(self, rest) end
    end
    return M
end

return ViewFields
