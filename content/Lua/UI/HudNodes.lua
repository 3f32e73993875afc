-- The main screen's HUD scripts find their buttons and labels under the panel's own object, by path.
local HudNodes = {}

function HudNodes.Node(panel, path)
    return panel.gameObject.Transform:FindPath(path)
end

function HudNodes.Text(panel, path)
    local node = HudNodes.Node(panel, path)
    return node ~= nil and node.Object:Get(typeof(CS.Engine.UiText)) or nil
end

-- Hangs a click handler on the node at the path, if there is one; gives the node back.
function HudNodes.OnClick(panel, path, fn)
    local node = HudNodes.Node(panel, path)
    if node ~= nil then CS.UIEventTriggerListener.Get(node.Object):SetLuaOnClick(panel, fn) end
    return node
end

return HudNodes
