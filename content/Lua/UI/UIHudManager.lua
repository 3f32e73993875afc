-- The HUD's script side: every new name plate gets the view's name in its name type's colour and a full HP bar.
local UIHudManager = {}

-- Name types by value, as the colour table keys them.
local NameTypeKeys = {
    [1] = "player", [2] = "playerPet", [3] = "friendPlayer", [4] = "friendPet", [5] = "enemyPlayer", [6] = "enemyPet",
    [7] = "NPC", [8] = "enemyUnit", [9] = "neutralUnit", [10] = "friendUnit", [11] = "teammate", [12] = "teammatePet",
    [13] = "greyUnit", [14] = "raidMember", [15] = "greyPlayer", [16] = "greyPet", [17] = "neutralPlayer",
    [18] = "neutralPet", [19] = "greySelf", [20] = "others", [21] = "kunFriend", [22] = "kunEnemy", [23] = "raidPet",
}

-- "#RRGGBB" of a name type, or nil when the table has no colour for it.
local function NameColor(nameType)
    local key = NameTypeKeys[nameType]
    if key == nil then return nil end
    local ok, row = pcall(CS.ConfigDataMP.GetworldConfig_nameColor, key)
    if not ok or row == nil or not row.Item2 then return nil end
    local value = row.Item1.m_value
    if value == nil or #value ~= 7 then return nil end
    return value
end

local function Part(plate, path, kind)
    local node = plate.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(kind)) or nil
end

function UIHudManager:InitHud(camera, nameType, view, plate)
    local name = Part(plate, "Main/Name", CS.Text3D)
    if name ~= nil then
        local shown = view.m_name or ""
        local color = NameColor(nameType)
        name.text = color ~= nil and (color .. shown) or shown
    end
    local hp = Part(plate, "Main/HP", CS.Slider3D)
    if hp ~= nil then hp.value = 1 end
end

g_UIHudManager = UIHudManager
return UIHudManager
