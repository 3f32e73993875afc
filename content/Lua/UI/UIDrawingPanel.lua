-- The drawing game's panel: the drawing rig keeps what the pointer traces over the figure; a press on the pad
-- begins (or continues) the stroke, a release ends it, and the grade of the finished stroke shows at the bottom
-- and goes to the log. What a grade is worth is the game's rule, not the panel's.
local Log = require("Common/Log")

local UIDrawingPanel = {
    Name = "UIDrawingPanel",
    RigPath = "Assets/Res/design/drawing/DrawingRig.tmpl",
}

local function Find(self, path, kind)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(kind)) or nil
end

function UIDrawingPanel:Awake()
    local template = CS.ResLoad.LoadResources(UIDrawingPanel.RigPath, typeof(CS.Engine.ObjectTemplate))
    if template == nil then
        Log.Warning("drawing: the rig \"{0}\" could not be loaded; nothing to draw on", UIDrawingPanel.RigPath)
        return
    end
    self.rig = CS.Engine.SceneObject.Instantiate(template, nil, false)
    local node = self.rig.Transform:FindPath("Drawer")
    self.drawer = node ~= nil and node.Object:Get(typeof(CS.RTBrushDrawer)) or nil
    if self.drawer == nil then
        Log.Warning("drawing: the rig has no drawer")
        return
    end
    self.grade = Find(self, "Grade", CS.Engine.UiText)
    self.drawer.m_rawImage = Find(self, "View", CS.Engine.TextureImage)
    local figure = Find(self, "Figure", CS.Engine.TextureImage)
    if figure ~= nil then self.drawer:SetCheckTexture(figure.Texture) end
    self.drawer:RegisterEndCallback(function(inside, outside, total) self:OnGrade(inside, outside, total) end)
    local pad = self.gameObject.Transform:FindPath("Pad")
    if pad ~= nil then
        local listener = CS.UIEventTriggerListener.Get(pad.Object)
        listener:SetLuaOnDown(self, UIDrawingPanel.OnDown)
        listener:SetLuaOnUp(self, UIDrawingPanel.OnUp)
    end
    self.drawer:ResetCanvas()
    self.drawer:ShowCanvas()
end

function UIDrawingPanel:OnDown(go)
    if self.drawer ~= nil then self.drawer:Begin() end
end

function UIDrawingPanel:OnUp(go)
    if self.drawer ~= nil then self.drawer:Stop() end
end

function UIDrawingPanel:OnGrade(inside, outside, total)
    Log.Info("drawing: graded inside {0}, outside {1}, figure {2}", inside, outside, total)
    local share = total > 0 and math.floor(inside * 100 / total) or 0
    if self.grade ~= nil then self.grade.Text = string.format("覆盖 %d%%  出界 %d", share, outside) end
    -- The picture stays on show with its grade.
    if self.drawer ~= nil then self.drawer:ShowCanvas() end
end

function UIDrawingPanel:OnDestroy()
    if self.rig ~= nil then CS.Engine.EngineObject.Destroy(self.rig) end
    self.rig = nil
end

return UIDrawingPanel
