-- The ball-rolling unlock panel of a gathering: a new target picks two words and lays out the posts of the
-- gatherable's layout; a ball caught on a target word is reported by the control, and both words caught
-- unlock the gathering: a gathering's solved lock is reported to the server as its finish.
local Log = require("Common/Log")
local Remote = require("KBEngine/Remote")
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance

local UICollectUnlockPanel = {
    Name = "UICollectUnlockPanel",
    DefaultLayout = "2;0;3",
    -- How long the solved lock stays in view once the server has called the gathering done.
    CloseAfterMs = 1500,
}

local function Find(self, path, kind)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(kind)) or nil
end

function UICollectUnlockPanel:Awake()
    self.control = self.gameObject:Get(typeof(CS.UICollectUnlockControl))
    self.wordA = Find(self, "WordA", CS.Engine.UiText)
    self.wordB = Find(self, "WordB", CS.Engine.UiText)
    self.status = Find(self, "Status", CS.Engine.UiText)
    self.caught = 0
    -- The plate is seen through its own camera, shown in the panel's model view.
    local camNode = self.gameObject.Transform:FindPath("TaijiUnlockPanel/Model/UnlockCamera")
    local view = Find(self, "ModelView", CS.Engine.TextureImage)
    if camNode ~= nil and view ~= nil then
        self.picture = CS.Engine.RenderTexture(800, 600, 16)
        camNode.Object:Get(typeof(CS.Engine.Camera)).TargetTexture = self.picture
        view.RenderTexture = self.picture
    end
    self.onCaught = function(args) self:OnCaught(args) end
    Bus:RegistListener(EventDef.EVENT_COLLECTION_BALLONCOLLIDER, self.onCaught)
    -- The server's success for the reported gathering: [0] the avatar, [1] the gatherable.
    self.onGathered = function(args)
        if args ~= nil and args.Length >= 2 and self.reported ~= nil and args[1] == self.reported then
            self.reported = nil
            self.closeAt = CS.KBEngine.KBEngineTime.GetGameTimeMS() + UICollectUnlockPanel.CloseAfterMs
        end
    end
    Bus:RegistListener(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, self.onGathered)
end

function UICollectUnlockPanel:ShowUI(arg)
    local layout = UICollectUnlockPanel.DefaultLayout
    self.collectId = nil
    self.reported = nil
    self.closeAt = nil
    if arg ~= nil and type(arg) == "userdata" then
        local ok, param = pcall(function() return arg.param end)
        if ok and param ~= nil and param ~= "" then layout = param end
        local okId, id = pcall(function() return arg.collectId end)
        if okId and id ~= nil and id ~= 0 then self.collectId = id end
    end
    self.caught = 0
    if self.control == nil then return end
    self.control:GenerateNewTarget(self.wordA, self.wordB, layout)
    local posts = self.control.obstaclesList.Count
    Log.Info("unlock: new target {0} and {1}, {2} posts from \"{3}\"", self.wordA and self.wordA.Text or "", self.wordB and self.wordB.Text or "", posts, layout)
    if self.status ~= nil then self.status.Text = "把两颗珠子滚到目标字上" end
end

function UICollectUnlockPanel:OnCaught(args)
    if args == nil or args.Length < 1 then return end
    self.caught = self.caught + 1
    Log.Info("unlock: a ball is caught on {0} ({1} of 2)", tostring(args[0]), self.caught)
    if self.control ~= nil then self.control:Vibration() end
    if self.caught >= 2 then
        if self.control ~= nil then self.control:PointSuccess() end
        if self.status ~= nil then self.status.Text = "解锁成功" end
        Log.Info("unlock: both words caught, the lock opens")
        self:ReportSolved()
    end
end

-- The gathering that opened the panel is finished once; a panel opened without one has nothing to report.
function UICollectUnlockPanel:ReportSolved()
    local id = self.collectId
    self.collectId = nil
    local app = CS.KBEngine.KBEngineApp.app
    if id == nil or app == nil or app:player() == nil then return end
    Log.Info("unlock: the gathering of {0} is finished", id)
    self.reported = id
    Remote.Cell({ id = app.entity_id }, "applyFinishGather", id)
end

function UICollectUnlockPanel:Update()
    if self.closeAt ~= nil and CS.KBEngine.KBEngineTime.GetGameTimeMS() >= self.closeAt then
        self.closeAt = nil
        Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UICollectUnlockPanel.Name })
    end
end

function UICollectUnlockPanel:OnDestroy()
    if self.picture ~= nil then CS.Engine.EngineObject.Destroy(self.picture) end
    self.picture = nil
    if self.onCaught ~= nil then Bus:UnRegistListener(EventDef.EVENT_COLLECTION_BALLONCOLLIDER, self.onCaught) end
    if self.onGathered ~= nil then Bus:UnRegistListener(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, self.onGathered) end
end

return UICollectUnlockPanel
