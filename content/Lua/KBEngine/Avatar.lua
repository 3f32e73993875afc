-- The Avatar entity class. Until the server's data-sync messages are decoded, the player's entering the world
-- stands for the end of the sync and for entering the space of the connection's geometry mapping.
local M = require("KBEngine/EntityModule").Make("Avatar")
local Remote = require("KBEngine/Remote")
local Log = require("Common/Log")

-- The game calls the entity's script functions on the entity's own table, which finds them on this module.
local newEntity = M.new
function M.new(eid)
    return setmetatable(newEntity(eid), { __index = M })
end

local enterWorld = M.onEnterWorld

-- The space the player stood in last, told as the space left when the server moves it into another.
local currentSpace = 0

-- The player is in the space of the connection's mapping; the scene switch hears of it and of the one left.
-- In a home space, the scene manager then learns whose home it is (the player's home-owner property).
local function EnterScene(app, oldSpace)
    currentSpace = app.spaceID
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, { app.spaceID, oldSpace })
    if CS.MyUtils.IsHomeSpace(app.spaceID) then
        local entity = app:player()
        local owner = entity and entity.homeSpaceOwnerGbId or 0
        CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_ENTER_HOME, { app.spaceID, owner })
    end
end

function M.onEnterWorld(self)
    enterWorld(self)
    local app = CS.KBEngine.KBEngineApp.app
    if app == nil or app.entity_id ~= self.id then return end
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_DATA_SYNC_FINISHED, {})
    EnterScene(app, 0)
end

-- A space change: the server took the player out of its space and put it into another, without leaving the world.
function M.onEnterSpace(self)
    local app = CS.KBEngine.KBEngineApp.app
    if app == nil or app.entity_id ~= self.id then return end
    Log.Info("Avatar {0} entered space {1} from {2}", self.id, app.spaceID, currentSpace)
    EnterScene(app, currentSpace)
end

-- A change of the player's own name is told by the entity id; its level goes to the view, which tells the screen.
local function PlayerView(self)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity == nil or app.entity_id ~= self.id then return nil end
    return entity, entity.view
end

function M.set_name(self, oldName)
    local entity, view = PlayerView(self)
    if view ~= nil and entity.name ~= oldName then
        CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_UI_UPDATE_NAME, { self.id })
    end
end

function M.set_level(self, oldLevel)
    local entity, view = PlayerView(self)
    if view ~= nil and entity.level ~= oldLevel then
        -- The view tells the screen, the menu's red dot and the team list.
        view.Level = entity.level
    end
end

-- The player asks the server to move it to teleporter targetID (line -1: the server chooses the line).
function M.telToTeleporter(self, targetID, lineNo)
    Remote.Cell(self, "telToTeleporter", targetID, lineNo)
end

-- A developer's command for the server's GM console ("$setpos 0 X Y Z", "$speed 0 V", ...).
function M.RunGmCommand(self, cmd)
    Remote.Base(self, "RunGmCommand", cmd)
end

-- The space requests of cross-map navigation; the server answers by moving the player into the space asked for.
function M.enterWorldLine(self, lineNo, desTelId)
    Remote.Cell(self, "enterWorldLine", lineNo, desTelId)
end

-- The world area the player has come into.
function M.ReachNewArea(self, id)
    Remote.Cell(self, "reachNewArea", id)
end

function M.applySwitchLine(self, lineNo)
    Remote.Cell(self, "applySwitchLine", lineNo)
end

function M.reqEnterTaskTargetDungeon(self, taskId, mapId)
    Remote.Cell(self, "reqEnterTaskTargetDungeon", taskId, mapId)
end

function M.applyEnterMyHome(self, needBuildingInfo)
    Remote.Cell(self, "applyEnterMyHome", needBuildingInfo)
end

function M.applyVisitHome(self, playergbId)
    Remote.Cell(self, "applyVisitHome", playergbId)
end

function M.leaveHomeSpace(self) Remote.Cell(self, "leaveHomeSpace") end

-- Building in the own home: the requests go to the cell; the server's confirmation of a build comes back with the
-- building's id, stored position and support links.
-- The host hands its lists over as they are; a call carries them as tables.
local function Plain(list)
    if type(list) == "table" or list == nil then return list or {} end
    local out = {}
    for i = 0, list.Count - 1 do out[#out + 1] = list[i] end
    return out
end

function M.homeCompConstruct_CS(self, objectID, position, direction, dependentIDs, beDependentIDs)
    Remote.Cell(self, "homeCompConstruct_CS", objectID, Plain(position), direction, Plain(dependentIDs), Plain(beDependentIDs))
end

function M.homeCompMove_CS(self, gId, position, direction, dependentIDs, beDependentIDs)
    Remote.Cell(self, "homeCompMove_CS", gId, Plain(position), direction, Plain(dependentIDs), Plain(beDependentIDs))
end

function M.homeCompRotate(self, gId) Remote.Cell(self, "homeCompRotate", gId) end
function M.homeCompDestroy(self, buildingID) Remote.Cell(self, "homeCompDestroy", buildingID) end

function M.onHomeCompBuilt(self, gId, position, direction, rely, beRely)
    require("Home/HomeBuilding").OnOwnBuilt(gId, position, direction, rely, beRely)
end

-- The home field's expansion: its level and the server time at which a running expansion ends.
function M.onExpandStatusUpdate(self, level, endTime)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_DECORATE_ONEXPANDSTATUSUPDATE, { level, endTime })
end

-- Other players' builds, moves and removals in the home the player stands in.
function M.onOtherBuild(self, gId, position, direction)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_DECORATE_OTHER_BUILD, { gId, position, direction })
end

function M.onOtherMoveBuilding(self, gId, position, direction)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_DECORATE_OTHER_MOVEBUILDING, { gId, position, direction })
end

function M.onOtherRemoveBuilding(self, gId)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_DECORATE_OTHER_REMOVEBUILDING, { gId })
end

function M.enterGuildSpaceToCell(self, guildUUid)
    Remote.Cell(self, "enterGuildSpaceToCell", guildUUid)
end

-- The server has placed the player at the teleporter it asked for.
function M.onTeleportDone(self)
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_TELEPORT_DONE, {})
end

-- The player's combat requests go to its cell; the server answers with the calls of KBEngine/Combat.
require("KBEngine/Combat").Mix(M)

-- A float list of the host arrives as a host object: the remote call takes a plain array.
local function Floats(list)
    if type(list) == "table" or list == nil then return list or {} end
    local out = {}
    for i = 0, list.Count - 1 do out[#out + 1] = list[i] end
    return out
end

function M.useTargetSkill_CS(self, skillId, targetId, params)
    Remote.Cell(self, "useTargetSkill_CS", skillId, targetId, Floats(params))
end

function M.castingSkill_CS(self, skillId, targetId, params)
    Remote.Cell(self, "castingSkill_CS", skillId, targetId, Floats(params))
end

-- A first sight of a monster (source 5, the monster's entity id in decimal) and the other task claims.
function M.taskClaim(self, taskId, taskSrc, strParam) Remote.Cell(self, "taskClaim", taskId, taskSrc, strParam) end

function M.cancelCastingSkill(self, skillId) Remote.Cell(self, "cancelCastingSkill", skillId) end
function M.cancelChannelingSkill(self, skillId) Remote.Cell(self, "cancelChannelingSkill", skillId) end
function M.setSelectedTarget(self, id) Remote.Cell(self, "setSelectedTarget", id) end
function M.getBuffInfo(self, id) Remote.Cell(self, "getBuffInfo", id) end

-- The skills the server equips the player with, by slot; the skill keys (UI/SkillKeys) put them on the
-- player's view once it exists. The entity modules and the UI scripts are loaded apart, so the list is global.
function M.onEquipSkills(self, ids)
    local app = CS.KBEngine.KBEngineApp.app
    if app ~= nil and app.entity_id == self.id then PlayerEquipSkillIds = ids end
end

-- Streamed data of the types without a receiver of their own: the sample deployment only notes what came.
function M.OnHandleEndTransferStreamData(self, dataType, bytes)
    -- Host byte arrays arrive as strings of bytes.
    local size = type(bytes) == "string" and #bytes or bytes.Length
    Log.Info("streamed data of type {0}: {1} bytes", dataType, size)
end

-- A server broadcast goes to the main screen's script, which scrolls it through the marquee.
function M.onBroadcast(self, text, kind, loop)
    require("UI/UIMainCityPanel").OnBroadcast(self, text, kind, loop)
end

-- Riding and flying are the server's: the requests go to the cell, and the state words come back.

function M.enterRiding(self, mode) Remote.Cell(self, "enterRiding", mode) end
function M.enterFlying(self, hasCharging) Remote.Cell(self, "enterFlying", hasCharging) end
function M.exitRiding(self) Remote.Cell(self, "exitRiding") end

-- The server's new state words of the entity: stored in the native entity and told to the game by the entity's
-- id, with which the combat dispatcher finds the view.
function M.onSetState(self, low, high)
    local app = CS.KBEngine.KBEngineApp.app
    local entity = app and app:findEntity(self.id)
    if entity == nil then return end
    entity.state = low
    entity.state2 = high
    CS.EventMgr.Instance:SendEvent(CS.EventDef.EVENT_NET_ON_SET_STATE, { self.id })
end

-- The player's activities as the server reports them: gathering, fishing, loot, shape-shifts and the look's
-- outfit, each handed on as the game's handlers expect it (a bus event with its argument list, or a view call).
local function Bus() return CS.EventMgr.Instance end
local EventDef = CS.EventDef

-- The player's relive choice from the relive panel goes to the cell.
function M.Relive(self, kind) Remote.Cell(self, "relive", kind) end

-- The view drops a state the server still holds (a cast from before the view, a fall) and tells how many
-- avatars and pets it shows.
function M.ClientRemoveState(self, stateId) Remote.Cell(self, "clientRemoveState", stateId) end
function M.setShowCompleteNum(self, avatarNum, petNum) Remote.Cell(self, "setShowCompleteNum", avatarNum, petNum) end

local function Entity(id)
    local app = CS.KBEngine.KBEngineApp.app
    return app and app:findEntity(id)
end

-- The player's own requests go to its cell.
function M.reqFishing(self, rodId, baitId) Remote.Cell(self, "reqFishing", rodId, baitId) end
function M.cancelGather(self) Remote.Cell(self, "cancelGather") end
function M.applyFinishGather(self, collectionId) Remote.Cell(self, "applyFinishGather", collectionId) end

function M.onApplyCollect(self, gatherableId, life)
    Bus():SendEvent(EventDef.EVENT_KBE_ONAPPLYCOLLECT, { self.id, gatherableId, life })
end

function M.onCancelCollect(self)
    Bus():SendEvent(EventDef.EVENT_KBE_ONCANCELCOLLECT, { self.id })
end

function M.onCollectSuccess(self, gatherableId)
    Bus():SendEvent(EventDef.EVENT_KBE_ONCOLLECTSUCCESS, { self.id, gatherableId })
end

-- The fish point comes as its three coordinates.
function M.onApplyFishing(self, time, x, y, z)
    Bus():SendEvent(EventDef.EVENT_FISHING_ONAPPLYFISHING, { self.id, time, CS.System.Numerics.Vector3(x, y, z) })
end

function M.onFinishFishing(self, result)
    Bus():SendEvent(EventDef.EVENT_FISHING_ONFINISHFISHING, { self.id, result })
end

-- A monster's reward: the reward row, the monster, then per item {item id, amount, soul-bound flag}.
function M.onDropItems(self, rewardId, monsterId, items)
    local awards = {}
    for i = 1, #(items or {}) do
        local it = items[i]
        if type(it) == "table" then
            awards[#awards + 1] = { itemId = it[1] or 0, itemNum = it[2] or 0, isShengong = it[3] or 0 }
        end
    end
    Bus():SendEvent(EventDef.EVENT_REWARD_DROP_ITEM, { rewardId, monsterId, awards })
end

-- Walking over a dropped item asks for it; the answer says whether it was taken (1) or refused (0).
function M.pickUpItems(self, monsterId, itemId, itemNum) Remote.Cell(self, "pickUpItems", monsterId, itemId, itemNum) end

function M.onPickUpItems(self, monsterId, itemId, taken)
    CS.DropItemController.OnPickUpAnswer(monsterId, itemId, taken ~= 0)
end

-- Runes dropped in the world: where they lie, their group and the group's rune ids; taking one names both.
function M.onDropRunes(self, position, groupId, runeIds)
    Bus():SendEvent(EventDef.EVENT_NET_ON_DROP_RUNE_IDS, { position, groupId, runeIds })
end

function M.GetRune(self, groupId, runeId) Remote.Cell(self, "GetRune", groupId, runeId) end

-- A shape-shift: the new transformation id is stored, the view is told the one before.
function M.onSetTransformId(self, id)
    local entity = Entity(self.id)
    if entity == nil then return end
    local old = entity.transformId
    entity.transformId = id
    Bus():SendEvent(EventDef.EVENT_ON_SET_TRANSFORMATION_STATE, { old, self.id })
end

-- The look's outfit (wing and mount) and the fishing rod, then the look is loaded again from the role.
function M.onSetOutfit(self, wingId, mountId, rodId)
    local entity = Entity(self.id)
    if entity == nil then return end
    local outfit = entity.appearance.outfitData
    outfit.wingId = wingId or 0
    outfit.mountId = mountId or 0
    entity.fishingRodId = rodId or 0
    if entity.view ~= nil then entity.view:RefreshAppearance() end
end

-- Spirit-energy points: the point manager asks for the real points of chunks (x, z pairs); the answer fills the
-- player data and tells the manager. Exploring a real point asks the server, whose answer names the point's
-- index and the time until which its exploration holds.
local function Numbers(list)
    if type(list) == "table" or list == nil then return list or {} end
    local out = {}
    for i = 0, list.Count - 1 do out[#out + 1] = list[i] end
    return out
end

function M.getReikisPos(self, chunks) Remote.Cell(self, "getReikisPos", Numbers(chunks)) end

function M.onGetReikisPos(self, regions)
    Log.Info("reiki: {0} regions answered", #(regions or {}))
    CS.DataUserInfoManager.Instance:UpdateRealReikiPointData(regions or {})
    Bus():SendEvent(EventDef.EVENT_REIKI_REAL_POS_UPDATE, {})
end

function M.exploreReiki(self, index) Remote.Cell(self, "exploreReiki", index) end

function M.onExploreReiki(self, index, untilTime)
    CS.DataUserInfoManager.Instance:UpdateExploredReikiPoint(index, untilTime)
    Bus():SendEvent(EventDef.EVENT_REIKI_ON_EXPLORED, { index, untilTime })
end

function M.newbieReikiExplored(self) Remote.Cell(self, "newbieReikiExplored") end

-- The player's script variables, as the server sets them (the newbie point's explored mark among them); a
-- variable the server never set reads 0.
local vars = {}

function M.onSetVarValue(self, varId, value)
    local own = vars[self.id]
    if own == nil then own = {}; vars[self.id] = own end
    own[varId] = value
    Log.Info("Avatar {0}: variable {1} is {2}", self.id, varId, value)
end

function M.GetVarValue(self, varId)
    local own = vars[self.id]
    return own and own[varId] or 0
end

-- An activity reminder at its minute: the message is shown as a tip and the server hears of it.
function M.EventPush(self, message, displayMode, id)
    Log.Info("reminder push {0} ({1}): {2}", id, displayMode, message)
    Remote.Cell(self, "EventPush", message, displayMode, id)
end

-- The rest of the calls the game makes on the player's script, so that none of them fails for want of a function.
-- Requests go to the server as they come. This world has no teams, raids, pets, weddings or honour fights, so
-- those questions answer no (or 0).
function M.sendNetWorkData(self, netWorkData) Remote.Cell(self, "sendNetWorkData", netWorkData) end
function M.clientLogAfterLogin(self, _id, json) Remote.Cell(self, "clientLogAfterLogin", _id, json) end
function M.clientRemoveInteractState(self, state) Remote.Cell(self, "clientRemoveInteractState", state) end
function M.reqBuyItemsInMarket(self, itemid, itemNum) Remote.Cell(self, "reqBuyItemsInMarket", itemid, itemNum) end
function M.reqBuyItemsInStore(self, storeId, itemId, count) Remote.Cell(self, "reqBuyItemsInStore", storeId, itemId, count) end
function M.collectLingShouEggs(self, bagType, gridId) Remote.Cell(self, "collectLingShouEggs", bagType, gridId) end
function M.unlockLingshouPenGrid(self, gridId) Remote.Cell(self, "unlockLingshouPenGrid", gridId) end
function M.sendAllMemberFollowAsk(self) Remote.Cell(self, "sendAllMemberFollowAsk") end
function M.applySendMakeBrothers(self) Remote.Cell(self, "applySendMakeBrothers") end
function M.applyConfirmMakeBrothers(self) Remote.Cell(self, "applyConfirmMakeBrothers") end
function M.applyCancelMakeBrothers(self) Remote.Cell(self, "applyCancelMakeBrothers") end
function M.transformIdolum(self) Remote.Cell(self, "transformIdolum") end
function M.addNoviceGuideHelp(self, name) Remote.Cell(self, "addNoviceGuideHelp", name) end
function M.cancelFollowTeamCaptain(self) Remote.Cell(self, "cancelFollowTeamCaptain") end
function M.startAutoCombat(self, suspend) Remote.Cell(self, "startAutoCombat", suspend) end
function M.stopAutoCombat(self) Remote.Cell(self, "stopAutoCombat") end
function M.getAureoleInfo(self, targetID) Remote.Cell(self, "getAureoleInfo", targetID) end
function M.selectAutoCombatTarget(self, _id) Remote.Cell(self, "selectAutoCombatTarget", _id) end
function M.setClientNearestTarget(self, _id) Remote.Cell(self, "setClientNearestTarget", _id) end
function M.breakFollowAndAutoCombat(self) Remote.Cell(self, "breakFollowAndAutoCombat") end
function M.breakGuideFollow(self) Remote.Cell(self, "breakGuideFollow") end
function M.setState(self, state) Remote.Cell(self, "setState", state) end
function M.declareWarToAvatar(self, entityId) Remote.Cell(self, "declareWarToAvatar", entityId) end
function M.applyDigTreasure(self, table) Remote.Cell(self, "applyDigTreasure", table) end
function M.applyBeginDigTreasure(self, table) Remote.Cell(self, "applyBeginDigTreasure", table) end
function M.applyEndDigTreasure(self) Remote.Cell(self, "applyEndDigTreasure") end
function M.LoadSceneFinish(self, isLogin) Remote.Cell(self, "LoadSceneFinish", isLogin) end
function M.cancelLifeSkillMakeItems(self) Remote.Cell(self, "cancelLifeSkillMakeItems") end
function M.lifeSkillMakeItems(self, itemId, matIdList) Remote.Cell(self, "lifeSkillMakeItems", itemId, matIdList) end
function M.reqTeamStopAutoMatch(self) Remote.Cell(self, "reqTeamStopAutoMatch") end
function M.reqGuildSpaceByGUIID(self, targetGuildUUID) Remote.Cell(self, "reqGuildSpaceByGUIID", targetGuildUUID) end
function M.setNotifyMonsterPosState(self, open) Remote.Cell(self, "setNotifyMonsterPosState", open) end
function M.setAvatarArrowTrackerState(self, open, uuid) Remote.Cell(self, "setAvatarArrowTrackerState", open, uuid) end
function M.replyInviteRaidLonely(self, raidId, recordUUID, gbId, agree) Remote.Cell(self, "replyInviteRaidLonely", raidId, recordUUID, gbId, agree) end
function M.replyInviteRaidWithTeam(self, raidId, recordUUID, gbId, agree) Remote.Cell(self, "replyInviteRaidWithTeam", raidId, recordUUID, gbId, agree) end
function M.replyRaidStandbyChecker(self, raidId, agree) Remote.Cell(self, "replyRaidStandbyChecker", raidId, agree) end
function M.sendMakeFriends(self, palyerGbid) Remote.Cell(self, "sendMakeFriends", palyerGbid) end
function M.applyFollowTeamCaptain(self) Remote.Cell(self, "applyFollowTeamCaptain") end
function M.applyFollowTeamCaptainTransDirectlyBeNotified(self, agree) Remote.Cell(self, "applyFollowTeamCaptainTransDirectlyBeNotified", agree) end
function M.applyFollowTeamCaptainTransToTelBeNotified(self, agree) Remote.Cell(self, "applyFollowTeamCaptainTransToTelBeNotified", agree) end
function M.replyFollowTeamCaptain(self, agree) Remote.Cell(self, "replyFollowTeamCaptain", agree) end
function M.reqUseItems(self, bagType, gridId, itemId, targetId, useNum, args) Remote.Cell(self, "reqUseItems", bagType, gridId, itemId, targetId, useNum, args) end
function M.leaveGuildSpaceToCell(self) Remote.Cell(self, "leaveGuildSpaceToCell") end
function M.setFollowRideFlag(self, ride) Remote.Cell(self, "setFollowRideFlag", ride) end
function M.dropInWater(self) Remote.Cell(self, "dropInWater") end
function M.setCurMount(self, id) Remote.Cell(self, "setCurMount", id) end
function M.addTransformSkills_CS(self, transformId) Remote.Cell(self, "addTransformSkills_CS", transformId) end
function M.removeTransformSkills_CS(self, transformId) Remote.Cell(self, "removeTransformSkills_CS", transformId) end

-- Data the server sends that nothing in this world shows yet: it is noted once per kind and dropped.
local noted = {}

local function Note(self, name)
    if noted[name] then return end
    noted[name] = true
    Log.Info("{0}: received; nothing here reads it yet", name)
end

function M.onGetTopListInfo(self, bytes) Note(self, "onGetTopListInfo") end
function M.onGetBagData(self, bytes) Note(self, "onGetBagData") end
function M.onSortBagData(self, bytes) Note(self, "onSortBagData") end
function M.onGetTaskBagData(self, bytes) Note(self, "onGetTaskBagData") end
function M.onGetTaskList(self, bytes) Note(self, "onGetTaskList") end
function M.onGetBodyEquipData(self, bytes) Note(self, "onGetBodyEquipData") end
function M.onGetSoulCardBagData(self, bytes) Note(self, "onGetSoulCardBagData") end
function M.onGetBodySoulCardData(self, bytes) Note(self, "onGetBodySoulCardData") end
function M.onGetWarehouseData(self, bytes) Note(self, "onGetWarehouseData") end
function M.onWarehouseSort(self, bytes) Note(self, "onWarehouseSort") end
function M.onTeammateBeConfirmed(self, dungeonId, isConfirm) Note(self, "onTeammateBeConfirmed") end
function M.onGetPlayerCoinAuctionRecords(self, bytes) Note(self, "onGetPlayerCoinAuctionRecords") end
function M.onGetItemCoinAuctionRecords(self, bytes) Note(self, "onGetItemCoinAuctionRecords") end
function M.onGetPlayerGuildAuctionRecords(self, bytes) Note(self, "onGetPlayerGuildAuctionRecords") end
function M.onGetPetAdvProp(self, bytes) Note(self, "onGetPetAdvProp") end
function M.onGetShareFriendList(self, bytes) Note(self, "onGetShareFriendList") end
function M.onGetOtherAvatarEquipList(self, bytes) Note(self, "onGetOtherAvatarEquipList") end
function M.onGetOtherAvatarSoulCardInfo(self, bytes) Note(self, "onGetOtherAvatarSoulCardInfo") end

function M.HasTeam(self) return false end
function M.HasRaid(self) return false end
function M.CanWeddingPartyPK(self) return false end
function M.GetTargetPetPenState(self, gridId) return 0 end
function M.GetPetTemplateID(self, petGbId) return 0 end
function M.IsEnemyInHonorPK(self, gbId) return false end
function M.breakAwayStuck(self) return Remote.Cell(self, "breakAwayStuck") ~= false end
function M.CanSelectInHonorPK(self, gbId) return false end
function M.IfInvisbleViewInHPKPO(self, gbId) return false end
function M.IfInvisbleInHPKPO(self, gbId) return false end

return M
