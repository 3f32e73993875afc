-- The sample of the small widgets: a radar chart, the calendar date picker, skill icons dragged onto the equip
-- panel's slots, a video frame, a floating tip, the player's name and a model preview, with rows of smaller widgets
-- above and below. It is our content to show these components, not a game screen.
local Log = require("Common/Log")
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Vector2, Vector3 = CS.System.Numerics.Vector2, CS.System.Numerics.Vector3

local UIWidgetSample = {}

local function Get(self, path, type)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(type)) or nil
end

function UIWidgetSample:ShowUI(arg)
    if self.shown then return end
    self.shown = true

    local radar = Get(self, "Radar", CS.RadarWidget)
    radar:SetRadarData(1, { 1, 0.55, 0.8, 0.35 })
    Log.Info("widgets: radar filled")

    local picker = Get(self, "CalendarRoot/Calendar", CS.CalendarPanel)
    picker:OnSelectCallbackForLua(self, self.OnDate)

    -- The video image covers the canvas as a launch video would; here it is cut to the frame's size.
    local video = Get(self, "VideoFrame/Video", CS.VideoPlayBehaviour)
    video.m_selfAdaption.m_scaleRatio = 0.17

    self:MakePreview()
    self:ShowSmallWidgets()

    local label = Get(self, "DropLabel", CS.Engine.UiText)
    for i = 1, 3 do
        local item = Get(self, "Skills/List/Cell" .. i .. "/Skill_" .. i, CS.UIDragSkillItem)
        item:Init(function(icon, slot)
            label.Text = icon.Name .. " → " .. slot.Name
            Log.Info("widgets: {0} dropped on {1}", icon.Name, slot.Name)
        end)
    end
end

-- A model preview: a stage far below the world with the shipped monster and a camera drawing it into the
-- texture of a raw image on the panel; a finger dragged over the image turns the model.
function UIWidgetSample:MakePreview()
    local SceneObject, Vector3, Vector2 = CS.Engine.SceneObject, CS.System.Numerics.Vector3, CS.System.Numerics.Vector2
    local stage = SceneObject("WidgetPreviewStage")
    stage.Transform.Position = Vector3(0, -500, 0)
    local model = SceneObject("Model", stage.Transform)
    model.Transform.LocalPosition = Vector3(0, -0.8, 3.5)
    model:Activate(false)
    model:Add(typeof(CS.ResPreview)).m_ResName = "characters/monster/monster"
    model:Activate(true)
    local camera = SceneObject("PreviewCamera", stage.Transform):Add(typeof(CS.Engine.Camera))
    self.stage = stage

    local rect = CS.Engine.UiRect.CreateObject("Preview", self.gameObject.Transform)
    rect.AnchoredPosition = Vector2(420, -290)
    rect.SizeDelta = Vector2(300, 180)
    local image = rect.Object:Add(typeof(CS.Engine.TextureImage))
    rect.Object:Activate(false)
    local tool = rect.Object:Add(typeof(CS.UIRenderTextureTool))
    tool.sourceCamera = camera
    tool.width = 300
    tool.height = 180
    rect.Object:Activate(true)
    local rot = rect.Object:Add(typeof(CS.UIRotModel))
    rot:SetRotPara(model.Transform, image)
    if image.RenderTexture ~= nil then Log.Info("widgets: preview shown") end
end

-- The rows of small widgets: each is put in the state that shows what it does. A widget that fails is logged and
-- the others still show.
local function Step(name, fn)
    local ok, err = pcall(fn)
    if not ok then Log.Error("widgets: {0} failed: {1}", name, tostring(err)) end
end

function UIWidgetSample:ShowSmallWidgets()
    Step("folder", function() Get(self, "Folder/Control", CS.UIFolder):SetFold(true) end)
    Step("line dropdown", function()
        self.onLineInfo = function() Log.Info("widgets: line information asked") end
        Bus:RegistListener(EventDef.EVENT_NET_ON_CLICK_GET_LINE_INFO, self.onLineInfo)
    end)
    -- A size change makes the box take in its children.
    Step("bounds", function() self.gameObject.Transform:FindPath("Bounds").SizeDelta = Vector2(61, 40) end)
    Step("touch pad", function()
        local pad = Get(self, "TouchPad", CS.SimpleTouchController)
        pad:BeginDrag()
        pad:OnValueChanged(Vector2(0.3, 0.6))
        pad.joystickArea.AnchoredPosition = Vector2(22, -11)
        Log.Info("widgets: touch pad {0}", tostring(pad.GetTouchPosition))
    end)
    Step("slide-in row", function() Get(self, "SlideFrame/Row", CS.UIBounceBtnMenu):Bounce(true) end)
    Step("colour state", function() Get(self, "State/Control", CS.UIChangeCompColor):SetStateOn(true) end)
    Step("toggle colours", function() Get(self, "ToggleRow", CS.Engine.UiToggle).IsOn = true end)
    Step("damage text", function()
        local damage = Get(self, "DamageRoot/Damage", CS.UIDamage)
        damage:Init(damage.Transform.Parent, nil)
        damage:Alert(damage.Transform.Position, "-1280", 0, 1)
    end)
end

function UIWidgetSample:OnDestroy()
    if self.stage ~= nil then CS.Engine.EngineObject.Destroy(self.stage) end
    if self.onLineInfo ~= nil then Bus:UnRegistListener(EventDef.EVENT_NET_ON_CLICK_GET_LINE_INFO, self.onLineInfo) end
end

function UIWidgetSample:OnDate(year, month, day)
    Log.Info("widgets: date picked {0}-{1}-{2}", year, month, day)
end

return UIWidgetSample
