-- The shared body of the entity class modules: the twelve functions the connection calls. Until the
-- entity definitions' decoders land, nothing is decoded; entering and leaving the world is logged and told
-- to the game, whose combat dispatcher makes and removes the entity's view.
local Log = require("Common/Log")
local Remote = require("KBEngine/Remote")

local function Tell(eventId, self)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity ~= nil then
        CS.EventMgr.Instance:SendEvent(eventId, { entity })
    end
end

local EntityModule = {}

function EntityModule.Make(className)
    local M = {}

    function M.new(eid)
        return { id = eid, className = className }
    end

    -- The server's calls run the function of their name on this module (see KBEngine/Remote).
    function M.onRemoteMethodCall(self, stream)
        Remote.Dispatch(M, className, self, stream)
    end
    function M.onUpdatePropertys(self, stream) end
    function M.callPropertysSetMethods(self) end

    function M.setBoolProp(self, name, value)
        self[name] = value
    end

    function M.onEnterWorld(self)
        Log.Info("{0} {1} entered the world", className, self.id)
        Tell(CS.EventDef.EVENT_NET_ON_ENTER_WORLD, self)
    end

    function M.onLeaveWorld(self)
        Log.Info("{0} {1} left the world", className, self.id)
        Tell(CS.EventDef.EVENT_NET_ON_LEAVE_WORLD, self)
    end

    function M.onEnterSpace(self) end
    function M.onLeaveSpace(self) end
    function M.onDestroy(self) end
    function M.onPositionChanged(self, oldValue) end
    function M.onDirectionChanged(self, oldValue) end

    return M
end

return EntityModule
