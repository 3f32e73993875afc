-- The building screen of the own home, opened by the main screen's home button there. It keeps the building
-- manager's mode flags: opening it enters build mode (the base field shows its grid, the player's plate hides),
-- its three mode buttons switch between building from the stock, pre-building from the blueprint and editing what
-- stands. A piece chosen from the stock or the blueprint stands on the field as a preview that the arrow buttons
-- move and the turn button turns; it is outlined green where the field allows it (the position needs no clamp to
-- the field and the piece may rest on the base field) and red elsewhere, and the place button asks the server to
-- build it there. In edit mode a placed piece chosen from the list is outlined by whether it may be taken away.
-- The defence button opens the home-defence monster filter; the leave button takes the player out of the home.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Vector3 = CS.System.Numerics.Vector3
local Log = require("Common/Log")
local HomeBuilding = require("Home/HomeBuilding")

local UIHomeBuildPanel = {
    Name = "UIHomeBuildPanel",
    FilterPanel = "UIMonsterFilter",
    Rows = 6,
    -- The main types the stock lists: structures, decorations and functional pieces.
    MainTypes = { 1, 2, 3 },
    BlueprintMode = 1,
    -- How far an arrow moves the preview, in world units, and where a new preview starts on the field.
    MoveStep = 2,
    StartAt = { 4, 4 },
}

local Modes = { Build = 1, PreBuild = 2, Edit = 3 }
local Legal = CS.Engine.Color(0.35, 0.85, 0.35, 1)
local Illegal = CS.Engine.Color(0.95, 0.3, 0.25, 1)
local Plain = CS.Engine.Color(1, 1, 1, 1)
local ModeOn = CS.Engine.Color(0.78, 0.6, 0.25, 1)
local ModeOff = CS.Engine.Color(0.22, 0.25, 0.32, 1)
local States = CS.HighlightOutline.StatesEnum

local function Manager() return CS.DoraZaduBuildingManager.Instance end

local function T(text) return CS.LanguageManager.Instance:Translate(text) end

local function Node(self, path) return self.gameObject.Transform:FindPath(path) end

local function Get(self, path, kind)
    local node = Node(self, path)
    return node ~= nil and node.Object:Get(typeof(kind)) or nil
end

local function OnClick(self, path, fn)
    local node = Node(self, path)
    if node ~= nil then CS.UIEventTriggerListener.Get(node.Object):SetLuaOnClick(self, fn) end
end

local function Row(id)
    local ok, row = pcall(CS.ConfigDataMP.GetbuildingDoraZadu_field_building, id)
    if not ok or row == nil or not row.Item2 then return nil end
    return row.Item1
end

local function Alive(obj) return obj ~= nil and not obj.IsDestroyed end

function UIHomeBuildPanel:Awake()
    self.status = Get(self, "Box/Status", CS.Engine.UiText)
    self.listTitle = Get(self, "Box/ListTitle", CS.Engine.UiText)
    self.rows = {}
    for i = 1, UIHomeBuildPanel.Rows do
        local path = "Box/List/Row" .. i
        self.rows[i] = { node = Node(self, path), label = Get(self, path .. "/Label", CS.Engine.UiText) }
        OnClick(self, path, function(self, go) self:Choose(i) end)
    end
    for mode, _ in pairs(Modes) do
        OnClick(self, "Box/Modes/" .. mode, function(self, go) self:SetMode(mode) end)
    end
    OnClick(self, "Box/Move/Left", function(self, go) self:Move(-1, 0) end)
    OnClick(self, "Box/Move/Right", function(self, go) self:Move(1, 0) end)
    OnClick(self, "Box/Move/Up", function(self, go) self:Move(0, 1) end)
    OnClick(self, "Box/Move/Down", function(self, go) self:Move(0, -1) end)
    OnClick(self, "Box/Turn", UIHomeBuildPanel.Turn)
    OnClick(self, "Box/Place", UIHomeBuildPanel.Place)
    OnClick(self, "Box/Defence", UIHomeBuildPanel.OpenDefence)
    OnClick(self, "Box/Leave", UIHomeBuildPanel.Leave)
    OnClick(self, "Box/CloseButton", UIHomeBuildPanel.Close)
    self.onCounts = function(args) self:Fill() end
    Bus:RegistListener(EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED, self.onCounts)
end

function UIHomeBuildPanel:OnDestroy()
    Bus:UnRegistListener(EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED, self.onCounts)
    self:Stop()
end

function UIHomeBuildPanel:ShowUI(arg)
    local m = Manager()
    m.IsBuildMode = true
    Log.Info("home build: the building screen opens in build mode; {0} kinds of piece in stock, {1} blueprints", m.OwenedBuilding.Count, m.allBluePrintInfos.Count)
    self:SetMode("Build")
end

function UIHomeBuildPanel:HideUI()
    self:Stop()
end

-- Leaving the screen drops the preview and every mode.
function UIHomeBuildPanel:Stop()
    self:DropPreview()
    self:Unmark()
    local m = Manager()
    if m == nil then return end
    m.IsPreBuildMode = false
    m.IsEditMode = false
    m.IsBuildMode = false
    m.BuildingID = 0
end

function UIHomeBuildPanel:SetStatus(text, colour)
    if self.status == nil then return end
    self.status.Text = T(text)
    self.status.Color = colour or Plain
end

function UIHomeBuildPanel:SetMode(mode)
    local m = Manager()
    self.mode = mode
    m.buildMode = Modes[mode]
    m.IsPreBuildMode = mode == "PreBuild"
    m.IsEditMode = mode == "Edit"
    self:DropPreview()
    self:Unmark()
    for name, _ in pairs(Modes) do
        local image = Get(self, "Box/Modes/" .. name, CS.Engine.UiImage)
        if image ~= nil then image.Color = name == mode and ModeOn or ModeOff end
    end
    self:SetStatus(mode == "Edit" and "选择一个已放置的部件" or "选择要放置的部件")
    self:Fill()
    Log.Info("home build: {0} mode (build {1}, pre-build {2}, edit {3})", mode, m.IsBuildMode, m.IsPreBuildMode, m.IsEditMode)
end

-- The list of the mode: the stock's unlocked pieces with their counts, the blueprint's pieces with what it uses
-- of each, or the pieces standing in the home (the base field aside).
function UIHomeBuildPanel:Entries()
    local m = Manager()
    local out = {}
    if self.mode == "Build" then
        for _, mainType in ipairs(UIHomeBuildPanel.MainTypes) do
            local ids = m:GetAllIDByMainType(mainType)
            for i = 0, ids.Count - 1 do
                local id = ids[i]
                if m:IsBuildingUnlock(id) then
                    out[#out + 1] = { id = id, count = HomeBuilding.Read(m.OwenedBuilding, id) or 0, locked = m:IsBuildingLocked(id) }
                end
            end
        end
        return out, "库存"
    elseif self.mode == "PreBuild" then
        local plan = m:GetCurrentBluePrintInfo(UIHomeBuildPanel.BlueprintMode)
        if plan == nil then return out, "没有图纸" end
        for i = 0, plan.compIdList.Count - 1 do
            local id = plan.compIdList[i]
            local use = i < plan.compUseList.Count and plan.compUseList[i] or 0
            out[#out + 1] = { id = id, count = use, locked = m:IsBuildingLocked(id) }
        end
        return out, T("图纸") .. "：" .. T(plan.name)
    end
    for gId, obj in pairs(m.AllBuilding) do
        local row = Row(m:GetItemId(gId))
        if row ~= nil and row.m_Type ~= 0 and Alive(obj) then out[#out + 1] = { id = gId, placed = obj } end
    end
    table.sort(out, function(a, b) return a.id < b.id end)
    return out, "已放置"
end

function UIHomeBuildPanel:Fill()
    if self.rows == nil or self.mode == nil then return end
    local entries, title = self:Entries()
    self.entries = entries
    if self.listTitle ~= nil then self.listTitle.Text = T(title) end
    local m = Manager()
    for i, row in ipairs(self.rows) do
        local e = entries[i]
        if row.node ~= nil then row.node.Object:Activate(e ~= nil) end
        if e ~= nil and row.label ~= nil then
            local config = Row(m:GetItemId(e.id))
            local name = config ~= nil and T(config.m_name) or tostring(e.id)
            if e.placed ~= nil then
                row.label.Text = name .. "  #" .. tostring(e.id)
            elseif e.locked then
                row.label.Text = name .. "  ×" .. tostring(e.count) .. "  " .. T("未解锁")
            else
                row.label.Text = name .. "  ×" .. tostring(e.count)
            end
        end
    end
end

function UIHomeBuildPanel:Choose(i)
    local e = self.entries and self.entries[i]
    if e == nil then return end
    local m = Manager()
    m.BuildingID = e.id
    if self.mode == "Edit" then
        self:Mark(e)
        return
    end
    if e.locked then
        self:DropPreview()
        self:SetStatus("该部件尚未解锁", Illegal)
        Log.Info("home build: piece {0} is locked", e.id)
        return
    end
    self:Preview(e.id)
end

-- The preview: a copy of the piece's template under the building root, outlined by its legality.
function UIHomeBuildPanel:Preview(id)
    self:DropPreview()
    local m = Manager()
    local root = m:GetBuildingRoot()
    local row = Row(id)
    if root == nil or row == nil then
        self:SetStatus("这里不是可以建造的家园", Illegal)
        return
    end
    local template = CS.ResLoad.LoadResources(row.m_ResName .. ".tmpl", typeof(CS.Engine.ObjectTemplate))
    if template == nil then
        Log.Warning("home build: the template of piece {0} could not be loaded", id)
        return
    end
    local preview = CS.Engine.SceneObject.Instantiate(template, root, false)
    preview.Name = "BuildPreview"
    self.preview = { object = preview, id = id, x = UIHomeBuildPanel.StartAt[1], z = UIHomeBuildPanel.StartAt[2], angle = 0 }
    self.preview.outline = preview:Add(typeof(CS.HighlightOutline))
    Log.Info("home build: previewing piece {0}", id)
    self:Judge()
end

function UIHomeBuildPanel:DropPreview()
    if self.preview ~= nil and Alive(self.preview.object) then CS.Engine.EngineObject.Destroy(self.preview.object) end
    self.preview = nil
end

-- The first base floor on screen is what a piece on the field rests on.
local function BaseFloor(m)
    for _, obj in pairs(m.BaseFloorList) do
        if Alive(obj) then return math.tointeger(tonumber(obj.Name)) end
    end
    return nil
end

-- Where the preview stands and whether the field allows it there.
function UIHomeBuildPanel:Judge()
    local p = self.preview
    if p == nil then return end
    local m = Manager()
    local asked = Vector3(p.x, 0, p.z)
    local fits = m:GetLegalPos(asked, p.angle, p.id)
    local base = BaseFloor(m)
    local rests = base ~= nil and m:CanBuildingRely(p.id, m:GetItemId(base))
    p.legal = rests and not m:IsOutOfEdge(asked, true) and math.abs(fits.X - asked.X) < 0.001 and math.abs(fits.Z - asked.Z) < 0.001
    p.base = base
    p.object.Transform.LocalPosition = asked
    p.object.Transform.LocalEulerAngles = Vector3(0, p.angle, 0)
    if p.outline ~= nil then p.outline.HighlightState = p.legal and States.HighlightPositive or States.HighlightNegative end
    m.IsBuildLegal = p.legal
    if p.legal then
        self:SetStatus("可以放置", Legal)
    else
        self:SetStatus(rests and "此处不能放置：超出地基" or "此处不能放置：无处承托", Illegal)
    end
    Log.Info("home build: piece {0} at ({1}, {2}) turned {3}: {4}", p.id, p.x, p.z, p.angle, p.legal and "legal" or "not legal")
end

function UIHomeBuildPanel:Move(dx, dz)
    local p = self.preview
    if p == nil then return end
    p.x = p.x + dx * UIHomeBuildPanel.MoveStep
    p.z = p.z + dz * UIHomeBuildPanel.MoveStep
    self:Judge()
end

function UIHomeBuildPanel:Turn(go)
    local p = self.preview
    if p == nil then return end
    p.angle = (p.angle + 90) % 360
    self:Judge()
end

-- The server builds the piece where the preview stands (stored in eighths of a unit), resting on the base field.
function UIHomeBuildPanel:Place(go)
    local p = self.preview
    if p == nil then return end
    if not p.legal then
        self:SetStatus("此处不能放置", Illegal)
        Log.Info("home build: piece {0} is not placed at ({1}, {2}): the field does not allow it", p.id, p.x, p.z)
        return
    end
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:player()
    if entity == nil then return end
    local k = Manager().ConstTime
    local at = { math.floor(p.x * k + 0.5), 0, math.floor(p.z * k + 0.5) }
    Log.Info("home build: asks the server to build piece {0} at ({1}, 0, {2}) turned {3}", p.id, p.x, p.z, p.angle)
    require("KBEngine/Avatar").homeCompConstruct_CS({ id = entity.id, className = "Avatar" }, p.id, at, p.angle, { p.base }, {})
    self:DropPreview()
    self:SetStatus("已请求建造")
end

-- Edit mode: the chosen piece is outlined green when it may be taken away, red while others rest on it alone.
function UIHomeBuildPanel:Mark(e)
    self:Unmark()
    local obj = e.placed
    if not Alive(obj) then return end
    local outline = obj:Get(typeof(CS.HighlightOutline)) or obj:Add(typeof(CS.HighlightOutline))
    local removable = Manager():IsAbleRemove(obj)
    outline.HighlightState = removable and States.HighlightPositive or States.HighlightNegative
    self.marked = outline
    self:SetStatus(removable and "可以拆除" or "不能拆除：有部件依托于它", removable and Legal or Illegal)
    Log.Info("home build: piece #{0} chosen to edit; removable {1}", e.id, removable)
end

function UIHomeBuildPanel:Unmark()
    if self.marked ~= nil and not self.marked.IsDestroyed then self.marked.HighlightState = States.NotHighlighted end
    self.marked = nil
end

function UIHomeBuildPanel:OpenDefence(go)
    Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { UIHomeBuildPanel.FilterPanel })
end

function UIHomeBuildPanel:Leave(go)
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIHomeBuildPanel.Name })
    local views = CS.ViewEntityManager.Instance
    local player = views ~= nil and views.Player or nil
    if player ~= nil then
        Log.Info("home: the player leaves the home")
        player:LeaveHomeSpace()
    end
end

function UIHomeBuildPanel:Close(go)
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIHomeBuildPanel.Name })
end

return UIHomeBuildPanel
