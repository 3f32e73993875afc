-- A tap on the ground walks the player there with the automatic walk. A touch that began over the UI, that had
-- more than one finger or that moved farther than a tap (a camera swipe) walks nowhere; a tap on no ground
-- gives the zero point, which the walk ignores.
local GroundClick = {
    tapLimit = 24, -- pixels a tap may move between down and up
}

local start = nil

local function OnStart(g)
    if g.TouchCount == 1 and not g.IsOverUi then start = g.Position else start = nil end
end

local function OnEnd(g)
    local from = start
    start = nil
    if from == nil or g.TouchCount ~= 1 then return end
    local p = g.Position
    local dx, dy = p.X - from.X, p.Y - from.Y
    if dx * dx + dy * dy > GroundClick.tapLimit * GroundClick.tapLimit then return end
    local point = CS.ViewEntityManager.GetGroundPointOfScreen(p)
    local app = CS.KBEngine.KBEngineApp.app
    local space = app ~= nil and app.spaceID or 0
    CS.MyUtils.AutoNavgateToPoint(space, point, CS.MyUtils.GetStopDisForNavigationByRideState())
end

-- Listens to the touches of a gesture source (the current one when none is given); once per source.
function GroundClick.Install(gestures)
    gestures = gestures or CS.Engine.Gestures.Current
    if gestures == nil or GroundClick.installed == gestures then return end
    if GroundClick.installed ~= nil then
        GroundClick.installed:TouchStarted("-", OnStart)
        GroundClick.installed:TouchEnded("-", OnEnd)
    end
    gestures:TouchStarted("+", OnStart)
    gestures:TouchEnded("+", OnEnd)
    GroundClick.installed = gestures
end

return GroundClick
