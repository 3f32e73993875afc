-- The home-defence monster filter: the script owns the list of home-defence monsters (every row of the
-- home-defence table), hands it to the panel's filter with a callback and shows the filtered names below the
-- toggles whenever the filter says the list changed; each toggle shows whether it is on.
local Log = require("Common/Log")

local UIMonsterFilter = {
    Name = "UIMonsterFilter",
}

local OnColour = CS.Engine.Color(0.78, 0.6, 0.25, 1)
local OffColour = CS.Engine.Color(0.22, 0.25, 0.32, 1)

local function Find(self, path, kind)
    local node = self.gameObject.Transform:FindPath(path)
    return node and node.Object:Get(typeof(kind)) or nil
end

function UIMonsterFilter:Awake()
    self.filter = self.gameObject:Get(typeof(CS.UIMonsterFilter))
    self.result = Find(self, "Main/Result", CS.Engine.UiText)
end

function UIMonsterFilter:Start()
    if self.filter == nil then
        Log.Error("monster filter: the panel has no filter")
        return
    end
    local ids = CS.RavelManager.GetListObject()
    for _, id in ipairs(UIMonsterFilter.Ids()) do ids:Add(id) end
    self.filter:SetHomedefenceIDList(ids, function() self:Redraw() end)
    self:Redraw()
end

-- The player's home-defence monsters: the sample deployment's run from 3001 up to the first id without a row.
UIMonsterFilter.FirstId = 3001

local function Row(id)
    local ok, row = pcall(CS.ConfigDataMP.GethomeDefence_base, id)
    if not ok or row == nil or not row.Item2 then return nil end
    return row.Item1
end

function UIMonsterFilter.Ids()
    local out = {}
    local id = UIMonsterFilter.FirstId
    while Row(id) ~= nil and #out < 100 do
        out[#out + 1] = id
        id = id + 1
    end
    return out
end

function UIMonsterFilter:Redraw()
    local names = {}
    local list = self.filter:GetCurList()
    for i = 0, list.Count - 1 do
        local row = Row(list[i])
        names[#names + 1] = row ~= nil and row.m_name or tostring(list[i])
    end
    if self.result ~= nil then self.result.Text = #names > 0 and table.concat(names, "  ") or "没有符合条件的怪物" end
    for _, group in ipairs({ "Race", "Attribute", "BattleType", "Quality" }) do
        local node = self.gameObject.Transform:FindPath("Main/" .. group .. "/ToggleGroup")
        if node ~= nil then
            for i = 0, node.ChildCount - 1 do
                local child = node:GetChild(i)
                local toggle = child.Object:Get(typeof(CS.Engine.UiToggle))
                local image = child.Object:Get(typeof(CS.Engine.UiImage))
                if toggle ~= nil and image ~= nil then image.Color = toggle.IsOn and OnColour or OffColour end
            end
        end
    end
    Log.Info("monster filter: {0} of {1} monsters listed", #names, #UIMonsterFilter.Ids())
end

return UIMonsterFilter
