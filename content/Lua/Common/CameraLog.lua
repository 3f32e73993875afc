-- The camera's script-side log: a camera box turning the view to its target (511) and giving it back (512), and
-- every preset pushed (266) or reverted (269) on the bus, so a run's log tells what the camera was asked to do.
local Log = require("Common/Log")

local CameraLog = {}

local Def = CS.EventDef

-- The preset id of a push: a CameraSetParam, or the id as a number or text. Another form (the create-role
-- camera's seven arguments share the event) is nil.
local function PresetId(arg)
    local kind = type(arg)
    if kind == "number" then return math.tointeger(arg) or arg end
    if kind == "string" then return arg end
    if kind == "userdata" then
        local ok, id = pcall(function() return arg.CameraId end)
        if ok then return id end
    end
    return nil
end

local function Where(point)
    local ok, p = pcall(function() return point.Position end)
    if not ok or p == nil then return "?" end
    return string.format("(%.1f, %.1f, %.1f)", p.X, p.Y, p.Z)
end

local function OnEnterBox(args)
    Log.Info("camera: box {0} entered, the view turns to its target at {1}", args[0], Where(args[1]))
end

local function OnExitBox(args)
    Log.Info("camera: box {0} left, the view is the player's again", args[0])
end

local function OnPush(args)
    if #args ~= 1 then return end
    local id = PresetId(args[0])
    if id ~= nil then Log.Info("camera: preset {0} pushed", id) end
end

local function OnRevert(args)
    if #args < 1 then return end
    local id = PresetId(args[0])
    if id ~= nil then Log.Info("camera: preset {0} reverted", id) end
end

-- A listener that fails would end the event's dispatch for the listeners after it: a log line never may.
local function Guarded(fn)
    return function(args)
        local ok, err = pcall(fn, args)
        if not ok then Log.Warning("camera log: {0}", tostring(err)) end
    end
end

function CameraLog.Install()
    if CameraLog.installed then return end
    CameraLog.installed = true
    local Bus = CS.EventMgr.Instance
    Bus:RegistListener(Def.EVENT_ON_ENTER_CAMERABOX, Guarded(OnEnterBox))
    Bus:RegistListener(Def.EVENT_ON_EXIT_CAMERABOX, Guarded(OnExitBox))
    Bus:RegistListener(Def.EVENT_SET_CAMERA_PARAM, Guarded(OnPush))
    Bus:RegistListener(Def.EVENT_REVERT_CAMERA_PARAM, Guarded(OnRevert))
end

return CameraLog
