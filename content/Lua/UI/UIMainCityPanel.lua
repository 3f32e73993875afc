-- The main screen's frame: the player's name, level and map.
local UIMainCityPanel = {}

function UIMainCityPanel:ShowUI(arg)
end

return UIMainCityPanel
