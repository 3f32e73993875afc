-- The sample of the lists and rich texts: a chat column of 10,000 rows in Chinese, Latin and Thai with links and
-- pictures, an icon grid, a head-avoiding paragraph, an endless wheel, a curve carousel and nested fold sections.
-- It is our content to show these components, not a game screen.
local Log = require("Common/Log")
local Texts = require("Sample/ListSampleTexts")

local UIListSample = {}

local Rows = 10000

local function Node(self, path)
    return self.gameObject.Transform:FindPath(path)
end

local function Get(self, path, type)
    local node = Node(self, path)
    return node ~= nil and node.Object:Get(typeof(type)) or nil
end

function UIListSample:Awake()
    self.filled = 0
    self.clock = 0
    self.chat = Get(self, "Chat", CS.UILoopScrollView2)
    local scroll = Get(self, "Chat", CS.Engine.UiScrollView)
    scroll.Viewport = Node(self, "Chat/Viewport")
    scroll.Content = Node(self, "Chat/Viewport/Content")

    self.grid = Get(self, "Grid", CS.LoopScrollRect)
    self.grid.m_viewport = Node(self, "Grid/Viewport")
    self.grid.m_content = Node(self, "Grid/Viewport/Content")

    self.wheel = Get(self, "Wheel", CS.UIInfiniteLoopScrollView)
    self.wheel.m_viewport = Node(self, "Wheel")
    self.wheel.m_content = Node(self, "Wheel/Content")

    local outer = Get(self, "Folds/Outer", CS.UIPlayScrollTween)
    outer.m_Target = Node(self, "Folds/Outer/Body")
    local inner = Get(self, "Folds/Outer/Body/Inner", CS.UIPlayScrollTween)
    inner.m_Target = Node(self, "Folds/Outer/Body/Inner/Body")

    local close = Node(self, "CloseButton")
    if close ~= nil then CS.UIEventTriggerListener.Get(close.Object):SetLuaOnClick(self, UIListSample.OnClickClose) end
end

-- Opened from the menu, the sample goes back to the world by its close button.
function UIListSample:OnClickClose(go)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_UI_HIDE_UI, { "UIListSample" })
end

function UIListSample:ShowUI(arg)
    if self.shown then return end
    self.shown = true
    local template = Node(self, "Chat/Row").Object
    self.chat:Init(template, Rows, -1, 1, nil, self, self.OnFill, false)
    Log.Info("lists: the chat column holds {0} rows", self.chat.CellCount)

    local icons = {}
    for i = 1, 48 do icons[i] = "#" .. i end
    self.grid:SetScrollInfo(icons, Node(self, "Grid/Icon").Object)

    local paragraph = Get(self, "Paragraph/Text", CS.UIAvoidHeadText)
    paragraph.text = Texts.Paragraph

    self.wheel:SetAddCellCallBack(self, self.OnWheel)
    self.wheel:Init(Node(self, "Wheel/WheelCell").Object, 12)
    self.wheel:SetAutoSpeed(120)

    Get(self, "Carousel", CS.UIScrollFlow):Refresh()
end

function UIListSample:OnFill(go, id)
    self.filled = self.filled + 1
    local text = go:Get(typeof(CS.LinkImageText))
    text.text = Texts.Row(id)
    text:OnHrefClickAddListenerForLua(self, self.OnLink)
    text:OnTextClickAddListenerForLua(self, self.OnText)
end

function UIListSample:OnLink(name, id, data, duration)
    Log.Info("lists: link clicked {0} ({1})", tostring(name), tostring(id))
end

function UIListSample:OnText(go)
    Log.Info("lists: text clicked {0}", go.Name)
end

function UIListSample:OnWheel(go, id)
    local label = go.Transform:FindPath("Label")
    if label ~= nil then label.Object:Get(typeof(CS.Engine.UiText)).Text = Texts.WheelLabel(id) end
end

-- Every 60 frames the log tells how far the column got.
function UIListSample:Update()
    if not self.shown then return end
    self.clock = self.clock + 1
    if self.clock < 60 then return end
    self.clock = 0
    local shown = self.chat.ShownIds
    local first = shown.Count > 0 and shown[0] or -1
    Log.Info("lists: filled {0} rows, live objects {1}, first row shown {2}", self.filled, self.chat.LiveObjectCount, first)
end

return UIListSample
