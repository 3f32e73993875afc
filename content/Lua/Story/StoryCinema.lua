-- Story cut-scenes on the script side. The scene manager hands a story to the player data's PlayCinema (a map's
-- intro camera on arrival, or a story asked for before a switch); the story's object is loaded by the scene
-- manager, shown and played here, and put away when it ends. The player data table is made once the player is in
-- a scene, and holds only what this file needs: the client answers everything else itself.
--
-- The cave mouth west of the village is where the story is met: standing at it asks the server for the cave,
-- whose intro camera is the story; once the story is over the player is taken back to the open world.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")
local Remote = require("KBEngine/Remote")

local StoryCinema = {
    -- Where the cave mouth stands in the open world (x, z), how near the player must come, and the cave's map.
    mouth = { x = 3740, z = 3830 },
    mouthRadius = 8,
    caveMap = 2,
    openWorldSpace = 1,
    pending = nil,
    playing = nil,
    asked = false,
}

local PlayerData = {}

local function Player()
    local app = CS.KBEngine.KBEngineApp.app
    return app, app and app:player()
end

-- The scene manager's call: loads the story's object; the frame tick plays it once it is there.
-- A story whose object never came (no table row, or its asset did not load) gives way to the next one asked for.
function PlayerData.PlayCinema(self, storyId)
    if StoryCinema.playing ~= nil then
        Log.Warning("story: cut-scene " .. tostring(storyId) .. " is asked for while another plays; not played")
        return
    end
    if StoryCinema.pending ~= nil then
        Log.Warning("story: cut-scene " .. tostring(StoryCinema.pending) .. " never loaded; " .. tostring(storyId) .. " is played instead")
    end
    Log.Info("story: PlayCinema(" .. tostring(storyId) .. ")")
    StoryCinema.pending = storyId
    CS.GameSceneManager.Instance:LoadStory(storyId)
end

local function Start(id)
    local object = CS.Engine.SceneObject.FindByName(tostring(id))
    if object == nil then return false end
    local director = object:Get(typeof(CS.Engine.TimelinePlayer))
    if director == nil then
        Log.Warning("story: cut-scene " .. tostring(id) .. " has no director; nothing is played")
        CS.Engine.EngineObject.Destroy(object)
        return true
    end
    object:Activate(true)
    director:Play()
    StoryCinema.playing = { id = id, object = object, director = director }
    Log.Info(string.format("story: cut-scene %s plays (%.2f s)", tostring(id), director.Duration))
    return true
end

local function Finish(p)
    StoryCinema.playing = nil
    if p.director ~= nil then
        p.director.Enabled = true
        p.director:Stop()
    end
    CS.Engine.EngineObject.Destroy(p.object)
    Log.Info("story: cut-scene " .. tostring(p.id) .. " ended")
    local app, player = Player()
    if player ~= nil and app.spaceID ~= StoryCinema.openWorldSpace and CS.MyUtils.GetMapId(app.spaceID) == StoryCinema.caveMap then
        Log.Info("story: back to the open world")
        Remote.Cell({ id = app.entity_id }, "enterWorldLine", -1, 0)
    end
end

-- Each frame: a loaded story starts, a playing one ends at its end (the skip button may jump past it while a
-- dialog holds the director), and the player at the cave mouth asks for the cave once.
function StoryCinema.Tick()
    local id = StoryCinema.pending
    if id ~= nil and Start(id) then StoryCinema.pending = nil end
    local p = StoryCinema.playing
    if p ~= nil then
        local d = p.director
        if CS.Engine.EngineObject.IsAlive(p.object) == false or not d.IsPlaying or d.Time >= d.Duration then Finish(p) end
        return
    end
    local app, player = Player()
    if player == nil or app.spaceID ~= StoryCinema.openWorldSpace then
        StoryCinema.asked = false
        return
    end
    local pos = player.position
    local dx, dz = pos.X - StoryCinema.mouth.x, pos.Z - StoryCinema.mouth.z
    local near = dx * dx + dz * dz <= StoryCinema.mouthRadius * StoryCinema.mouthRadius
    if near and not StoryCinema.asked then
        StoryCinema.asked = true
        Log.Info(string.format("story: the player is at the cave mouth (%.1f, %.1f); asking for the cave", pos.X, pos.Z))
        Remote.Cell({ id = app.entity_id }, "reqEnterTaskTargetDungeon", 0, StoryCinema.caveMap)
    elseif not near then
        StoryCinema.asked = false
    end
end

-- The player's data table appears with the player's first scene, so that start-up plays the opening itself.
local function OnEnterScene()
    if g_DataUserInfoManager == nil then g_DataUserInfoManager = PlayerData end
end

-- Installed once by the main script.
function StoryCinema.Install()
    Bus:RegistListener(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, OnEnterScene)
end

StoryCinema.PlayerData = PlayerData
return StoryCinema
