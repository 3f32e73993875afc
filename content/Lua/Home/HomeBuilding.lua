-- The home's scripts on the client: they hand the building manager what the server and the scene say. The home
-- data streams (own home, visited home), the loaded scene, the space change and other players' builds reach the
-- manager's handlers; the server's confirmation of the player's own build updates its record and shows it.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local HomeBuilding = {}

local function Manager() return CS.DoraZaduBuildingManager.Instance end

local function On(id, handler)
    Bus:RegistListener(id, function(args) handler(Manager(), args) end)
end

local installed = false
function HomeBuilding.Install()
    if installed then return end
    installed = true
    On(EventDef.EVENT_DECORATE_GETDECORATEDATAEND, function(m, args) m:OnHandleEndGetData(args) end)
    On(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, function(m, args) m:OnHandleLoadSceneFinish(args) end)
    On(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, function(m, args) m:OnHandleEnterScene(args) end)
    On(EventDef.EVENT_DECORATE_ONHOMEMODECHANGED, function(m, args) m:OnHandleHomeModeChanged(args) end)
    On(EventDef.EVENT_DECORATE_ONEXPANDSTATUSUPDATE, function(m, args) m:OnHandleExpandStatusUpdate(args) end)
    On(EventDef.EVENT_DECORATE_REMOVEAllBUILDING, function(m, args) m:OnHandleRemoveAllBuilding(args) end)
    On(EventDef.EVENT_DECORATE_OTHER_BUILD, function(m, args) m:OnHandleOtherBuild(args) end)
    On(EventDef.EVENT_DECORATE_OTHER_MOVEBUILDING, function(m, args) m:OnHandleOtherMove(args) end)
    On(EventDef.EVENT_DECORATE_OTHER_REMOVEBUILDING, function(m, args) m:OnHandleOtherRemove(args) end)
end

local function List(make, values)
    local list = make()
    for i = 1, #(values or {}) do list:Add(values[i]) end
    return list
end

-- The server built one of the player's pieces at its stored position (eighths of a unit), resting on its supports.
function HomeBuilding.OnOwnBuilt(gId, position, direction, rely, beRely)
    local m = Manager()
    local p = position or {}
    if #p < 3 then
        Log.Error("home: the build of {0} came without a position; ignored", gId)
        return
    end
    m:UpdateMyBuildingData(gId, List(CS.RavelManager.GetListInt, p), direction, List(CS.RavelManager.GetListUInt32, rely), List(CS.RavelManager.GetListUInt32, beRely))
    m:CreateBuilding(gId, m:GetItemId(gId), CS.System.Numerics.Vector3(p[1], p[2], p[3]), direction, false)
    m:CreateFloorPanel(m:GetItemId(gId), p[2])
    Log.Info("home: the server built {0} (piece {1}) at ({2}, {3}, {4})", gId, m:GetItemId(gId), p[1], p[2], p[3])
end

return HomeBuilding
