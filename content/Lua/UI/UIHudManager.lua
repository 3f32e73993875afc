-- The HUD's script side: every new name plate gets the view's name in its name type's colour and its HP bar at the view's share of HP
-- (the views refresh the bar from then on).
local UIHudManager = {}

-- "#RRGGBB" of a name type, or nil when the colour table has none for it.
local function NameColor(nameType)
    local value = CS.UIHudManager.NameColorOf(nameType)
    if value == nil or #value ~= 7 then return nil end
    return value
end

local function Part(plate, path, kind)
    local node = plate.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(kind)) or nil
end

-- Name types of players, whose names are their own; every other name (NPCs, monsters, pets) is a text of the
-- tables and shows in the current language.
local PlayerNameTypes = { [1] = true, [3] = true, [5] = true, [11] = true, [14] = true, [15] = true, [17] = true, [19] = true }

function UIHudManager:InitHud(camera, nameType, view, plate)
    local name = Part(plate, "Main/Name", CS.Text3D)
    if name ~= nil then
        local shown = view.m_name or ""
        if not PlayerNameTypes[nameType] then shown = CS.LanguageManager.Instance:Translate(shown) end
        local color = NameColor(nameType)
        -- The world text takes its colour from a colour tag and shows the name without it.
        name.text = color ~= nil and ("<color=" .. color .. ">" .. shown .. "</color>") or shown
    end
    local hp = Part(plate, "Main/HP", CS.Slider3D)
    if hp ~= nil then hp.value = view.HudHpShare end
end

g_UIHudManager = UIHudManager
return UIHudManager
