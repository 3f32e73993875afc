-- A cell of the sample's icon grid: it shows its item's name.
local UIListSampleIcon = {}

function UIListSampleIcon:SetGridInfo(item)
    local label = self.gameObject.Transform:FindPath("Label")
    if label ~= nil then label.Object:Get(typeof(CS.Engine.UiText)).Text = tostring(item) end
end

return UIListSampleIcon
