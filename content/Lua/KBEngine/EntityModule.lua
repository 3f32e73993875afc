-- The shared body of the entity class modules: the twelve functions the connection calls. Until the
-- entity definitions' decoders land, nothing is decoded; entering and leaving the world is logged.
local Log = require("Common/Log")

local EntityModule = {}

function EntityModule.Make(className)
    local M = {}

    function M.new(eid)
        return { id = eid, className = className }
    end

    function M.onRemoteMethodCall(self, stream) end
    function M.onUpdatePropertys(self, stream) end
    function M.callPropertysSetMethods(self) end

    function M.setBoolProp(self, name, value)
        self[name] = value
    end

    function M.onEnterWorld(self)
        Log.Info("{0} {1} entered the world", className, self.id)
    end

    function M.onLeaveWorld(self)
        Log.Info("{0} {1} left the world", className, self.id)
    end

    function M.onEnterSpace(self) end
    function M.onLeaveSpace(self) end
    function M.onDestroy(self) end
    function M.onPositionChanged(self, oldValue) end
    function M.onDirectionChanged(self, oldValue) end

    return M
end

return EntityModule
