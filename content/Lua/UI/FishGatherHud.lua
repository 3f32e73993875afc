-- The main screen's fishing and gathering buttons. The fish button shows while the player may fish where it
-- stands (the fishing agent's verdict, event 487) and no line is out; it asks the server to fish with the player's
-- rod and bait, and the end of each session shows as a message: a catch, or the fish got away. The gather button
-- shows while the player stands at a gatherable that can be gathered (the gatherable announces itself and
-- withdraws); it uses the gatherable's pick skill on it, and the server starts the gathering, whose puzzle the
-- player's view opens.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")
local Remote = require("KBEngine/Remote")
local HudNodes = require("UI/HudNodes")

local FishGatherHud = {}

FishGatherHud.CatchText = "钓到了一条鱼！"
FishGatherHud.LossText = "鱼跑了……"

local Node, OnClick = HudNodes.Node, HudNodes.OnClick

local function PlayerId()
    local app = CS.KBEngine.KBEngineApp.app
    return app and app.entity_id or 0
end

local function Player()
    local app = CS.KBEngine.KBEngineApp.app
    return app and app:player()
end

function FishGatherHud.PlayerView()
    local views = CS.ViewEntityManager.Instance
    local view = views and views.Player
    if view == nil or view.IsDestroyed then return nil end
    return view
end

-- A gatherable whose view has gone, or that can no longer be gathered, is not offered.
local function Offered(view)
    if view == nil or view.IsDestroyed then return false end
    local entity = view.m_collectionEntity
    return entity ~= nil and entity.canGather == 1
end

function FishGatherHud.Attach(panel)
    local hud = { fishable = false, fishing = false, gathering = false }
    panel.fishGatherHud = hud
    hud.fish = OnClick(panel, "Fish", function(self, go) FishGatherHud.Fish(self) end)
    hud.gather = OnClick(panel, "Gather", function(self, go) FishGatherHud.Gather(self) end)
    hud.listeners = {
        [EventDef.EVENT_FISHABLE_CHANGE] = function(args)
            hud.fishable = args ~= nil and args.Length > 0 and args[0] == true
            FishGatherHud.Refresh(panel)
        end,
        [EventDef.EVENT_FISHING_ONAPPLYFISHING] = function(args)
            if args == nil or args.Length < 2 or args[0] ~= PlayerId() then return end
            hud.fishing = true
            Log.Info("fishing: the line is out for {0} s", args[1])
            -- The rod goes into the hand, then the float onto the water and the line between them.
            local view = FishGatherHud.PlayerView()
            if view ~= nil then view:CreateFishingRod(true) end
            FishGatherHud.Refresh(panel)
        end,
        [EventDef.EVENT_FISHING_ONFINISHFISHING] = function(args)
            if args == nil or args.Length < 2 or args[0] ~= PlayerId() then return end
            hud.fishing = false
            local view = FishGatherHud.PlayerView()
            if view ~= nil then view:DestroyFishAllCreatedTemplate() end
            local caught = tonumber(args[1]) == 1
            Log.Info("fishing: {0}", caught and "a catch" or "the fish got away")
            Bus:SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, { caught and FishGatherHud.CatchText or FishGatherHud.LossText })
            FishGatherHud.Refresh(panel)
        end,
        -- Announce: [0] the gatherable's view, [1] its pick row; withdraw: no arguments.
        [EventDef.EVENT_FIGHT_ENTERCOLLECTION] = function(args)
            hud.gatherable = args ~= nil and args.Length > 0 and args[0] or nil
            if hud.gatherable ~= nil then
                Log.Info("gather: the player stands at {0} (pick row {1})", hud.gatherable.m_id, hud.gatherable.m_collectionId)
            end
            FishGatherHud.Refresh(panel)
        end,
        [EventDef.EVENT_KBE_ONAPPLYCOLLECT] = function(args)
            if args == nil or args.Length < 2 or args[0] ~= PlayerId() then return end
            hud.gathering = true
            FishGatherHud.Refresh(panel)
        end,
        [EventDef.EVENT_KBE_ONCANCELCOLLECT] = function(args)
            if args == nil or args.Length < 1 or args[0] ~= PlayerId() then return end
            hud.gathering = false
            Log.Info("gather: the gathering was cancelled")
            FishGatherHud.Refresh(panel)
        end,
        [EventDef.EVENT_KBE_ONCOLLECTSUCCESS] = function(args)
            if args == nil or args.Length < 2 or args[0] ~= PlayerId() then return end
            hud.gathering = false
            Log.Info("gather: {0} is gathered", args[1])
            FishGatherHud.Refresh(panel)
        end,
    }
    for id, fn in pairs(hud.listeners) do Bus:RegistListener(id, fn) end
    FishGatherHud.Refresh(panel)
end

function FishGatherHud.Detach(panel)
    local hud = panel.fishGatherHud
    if hud == nil then return end
    for id, fn in pairs(hud.listeners) do Bus:UnRegistListener(id, fn) end
    panel.fishGatherHud = nil
end

function FishGatherHud.Refresh(panel)
    local hud = panel.fishGatherHud
    if hud == nil then return end
    if hud.gatherable ~= nil and hud.gatherable.IsDestroyed then hud.gatherable = nil end
    if hud.fish ~= nil then hud.fish.Object:Activate(hud.fishable and not hud.fishing) end
    hud.offered = Offered(hud.gatherable) and not hud.gathering
    if hud.gather ~= nil then hud.gather.Object:Activate(hud.offered) end
end

-- The server fishes with the rod and bait the player carries.
function FishGatherHud.Fish(panel)
    local hud = panel.fishGatherHud
    local player = Player()
    if hud == nil or player == nil or not hud.fishable or hud.fishing then return end
    Log.Info("fishing: the player casts with rod {0} and bait {1}", player.fishingRodId, player.baitId)
    Remote.Cell({ id = player.id }, "reqFishing", player.fishingRodId, player.baitId)
end

-- Gathering is the gatherable's pick skill used on it.
function FishGatherHud.Gather(panel)
    local hud = panel.fishGatherHud
    local player = Player()
    if hud == nil or player == nil or not Offered(hud.gatherable) or hud.gathering then return end
    local view = hud.gatherable
    local found = CS.ConfigDataMP.GetNPC_Pick(view.m_collectionId)
    local skill = found ~= nil and found.Item2 and found.Item1.m_pickSkill or 0
    Log.Info("gather: the player gathers {0} (pick row {1}) with skill {2}", view.m_id, view.m_collectionId, skill)
    Remote.Cell({ id = player.id }, "useTargetSkill_CS", skill, view.m_id, {})
end

-- The gatherable may stop being offered without telling (its view goes, the server marks it gathered).
function FishGatherHud.Update(panel)
    local hud = panel.fishGatherHud
    if hud == nil then return end
    local offered = Offered(hud.gatherable) and not hud.gathering
    if offered ~= hud.offered then FishGatherHud.Refresh(panel) end
end

return FishGatherHud
