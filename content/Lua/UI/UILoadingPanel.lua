-- The loading screen: a title, a tip and the progress bar the world switch fills.
local UILoadingPanel = {}

function UILoadingPanel:Awake()
    local bar = self.gameObject.Transform:FindPath("Bar")
    self.bar = bar ~= nil and bar.Object:Get(typeof(CS.Engine.UiSlider)) or nil
end

function UILoadingPanel:ShowUI(arg)
    if self.bar ~= nil then self.bar.Value = 0 end
end

function UILoadingPanel:SetProgress(value)
    if self.bar ~= nil then self.bar.Value = value end
end

return UILoadingPanel
