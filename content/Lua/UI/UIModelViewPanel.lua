-- The model view: the humanoid body the player's character wears stands on the panel's stage, far below the
-- world, and the panel asks the dynamic resolution for the stage's model camera as its request's 3D camera. The
-- camera then draws into the scaled "DynamicResolution.renderTexture3D", which the panel's frame shows.
local Log = require("Common/Log")
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance

local UIModelViewPanel = {
    Name = "UIModelViewPanel",
    ModelPath = "Assets/Res/art/characters/humanoid/humanoid.tmpl",
    ModelLayer = 19,
}

function UIModelViewPanel:Awake()
    local root = self.gameObject.Transform
    local cameraNode = root:FindPath("Stage/ModelCamera")
    local holder = root:FindPath("Stage/Model")
    self.camera = cameraNode ~= nil and cameraNode.Object:Get(typeof(CS.Engine.Camera)) or nil
    if self.camera == nil or holder == nil then
        Log.Warning("model view: the panel has no stage camera; nothing is shown")
        return
    end
    local template = CS.ResLoad.LoadResources(UIModelViewPanel.ModelPath, typeof(CS.Engine.ObjectTemplate))
    if template == nil then
        Log.Warning("model view: the model \"{0}\" could not be loaded; the stage stays empty", UIModelViewPanel.ModelPath)
    else
        self.model = CS.Engine.SceneObject.Instantiate(template, holder, false)
        CS.MyUtils.SetLayer(self.model, UIModelViewPanel.ModelLayer)
    end
    self.request = CS.CameraRTData()
    self.request.camera3D = self.camera
    Bus:SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, { true, self.request })
    local target = self.camera.TargetTexture
    if target == nil then
        Log.Warning("model view: the dynamic resolution gave the model camera no target; nothing is shown")
        return
    end
    local node = root:FindPath("View")
    local view = node ~= nil and node.Object:Get(typeof(CS.Engine.TextureImage)) or nil
    if view ~= nil then view.RenderTexture = target end
    Log.Info("model view: {0} draws into {1} of {2}×{3} as the request's 3D camera", self.camera.Object.Name, target.Name, target.Width, target.Height)
end

function UIModelViewPanel:OnDestroy()
    if self.request ~= nil then Bus:SendEvent(EventDef.EVENT_PERFORMANCE_SCREENSCALE_ENABLE, { false }) end
    self.request = nil
    self.model = nil
end

return UIModelViewPanel
