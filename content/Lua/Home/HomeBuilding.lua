-- The home's scripts on the client: they hand the building manager what the server and the scene say. The home
-- data streams (own home, visited home), the loaded scene, the space change and other players' builds reach the
-- manager's handlers; the server's confirmation of the player's own build updates its record and shows it. The own
-- home's data also brings the stock ("compNum") and the blueprints ("bluePrint") the building screen offers.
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
    On(EventDef.EVENT_DECORATE_GETDECORATEDATAEND, function(m, args)
        m:OnHandleEndGetData(args)
        if args ~= nil and args.Length >= 2 and tonumber(args[0]) == 1 and args[1] ~= nil then HomeBuilding.TakeStock(m, args[1]) end
    end)
    On(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, function(m, args) m:OnHandleLoadSceneFinish(args) end)
    On(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, function(m, args) m:OnHandleEnterScene(args) end)
    On(EventDef.EVENT_DECORATE_ONHOMEMODECHANGED, function(m, args) m:OnHandleHomeModeChanged(args) end)
    On(EventDef.EVENT_DECORATE_ONEXPANDSTATUSUPDATE, function(m, args) m:OnHandleExpandStatusUpdate(args) end)
    On(EventDef.EVENT_DECORATE_REMOVEAllBUILDING, function(m, args) m:OnHandleRemoveAllBuilding(args) end)
    On(EventDef.EVENT_DECORATE_OTHER_BUILD, function(m, args) m:OnHandleOtherBuild(args) end)
    On(EventDef.EVENT_DECORATE_OTHER_MOVEBUILDING, function(m, args) m:OnHandleOtherMove(args) end)
    On(EventDef.EVENT_DECORATE_OTHER_REMOVEBUILDING, function(m, args) m:OnHandleOtherRemove(args) end)
end

-- The manager's maps are keyed by unsigned numbers: they are read by walking them and written through their methods.
function HomeBuilding.Read(map, key)
    for k, v in pairs(map) do
        if k == key then return v end
    end
    return nil
end

function HomeBuilding.Write(map, key, value)
    if map:ContainsKey(key) then map:Remove(key) end
    map:Add(key, value)
end

local Read, Write = HomeBuilding.Read, HomeBuilding.Write

local function Count(value)
    local n = math.tointeger(tonumber(tostring(value)))
    if n == nil or n < 0 then return nil end
    return math.min(n, 65535)
end

-- The counts the building screen reads: the stock by config id as the server sent it, the built counts from the
-- records the manager took, and the blueprints. An entry that is not a number is skipped and said so.
function HomeBuilding.TakeStock(m, data)
    m.OwenedBuilding:Clear()
    m.BuiltBuilding:Clear()
    m.allBluePrintInfos:Clear()
    for _, entry in pairs(data.compNum or {}) do
        local id, num = Count(entry.compId), Count(entry.num)
        if id ~= nil and num ~= nil then
            Write(m.OwenedBuilding, id, num)
        else
            Log.Warning("home: a stock entry without a piece or a count; skipped")
        end
    end
    for gId, record in pairs(m.MyBuildingData) do
        Write(m.BuiltBuilding, record.itemId, (Read(m.BuiltBuilding, record.itemId) or 0) + 1)
    end
    for _, plan in pairs(data.bluePrint or {}) do
        local info = CS.HOME_COMP_COUNT_VAL()
        info.mod = Count(plan.mod) or 0
        info.name = tostring(plan.name or "")
        for _, id in pairs(plan.compIdList or {}) do info.compIdList:Add(Count(id) or 0) end
        for _, use in pairs(plan.compUseList or {}) do info.compUseList:Add(Count(use) or 0) end
        m.allBluePrintInfos:Add(info)
    end
    Log.Info("home: {0} kinds of piece in stock, {1} blueprints", m.OwenedBuilding.Count, m.allBluePrintInfos.Count)
    Bus:SendEvent(EventDef.EVENT_DECORATE_BLUEPRINT_INFO_CHANGE, {})
    Bus:SendEvent(EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED, {})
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
    local piece = m:GetItemId(gId)
    local placedBefore = m.MyBuildingData:ContainsKey(gId)
    m:UpdateMyBuildingData(gId, List(CS.RavelManager.GetListInt, p), direction, List(CS.RavelManager.GetListUInt32, rely), List(CS.RavelManager.GetListUInt32, beRely))
    local at = CS.System.Numerics.Vector3(p[1], p[2], p[3])
    local shown = Read(m.AllBuilding, gId)
    if shown ~= nil and not shown.IsDestroyed then
        -- A piece already on the field stands where the server put it now.
        local k = m.ConstTime
        shown.Transform.LocalPosition = CS.System.Numerics.Vector3(p[1] / k, p[2] / k, p[3] / k)
        shown.Transform.LocalEulerAngles = CS.System.Numerics.Vector3(0, direction, 0)
    else
        m:CreateBuilding(gId, piece, at, direction, false)
    end
    m:CreateFloorPanel(piece, p[2])
    if not placedBefore then
        local left = Read(m.OwenedBuilding, piece)
        if left ~= nil and left > 0 then Write(m.OwenedBuilding, piece, left - 1) end
        Write(m.BuiltBuilding, piece, math.min((Read(m.BuiltBuilding, piece) or 0) + 1, 65535))
        Bus:SendEvent(EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED, {})
    end
    Log.Info("home: the server built {0} (piece {1}) at ({2}, {3}, {4})", gId, m:GetItemId(gId), p[1], p[2], p[3])
end

return HomeBuilding
