-- The NPC dialog: an NPC the player talks to opens it with its dialog request (the NPC's view and the dialog id);
-- it shows the NPC's name and the dialog's text from the tables, and closes on its leave button or when the player
-- walks away from the NPC.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local UINPCDialogPanel = {
    Name = "UINPCDialogPanel",
    -- Shown when the dialog's text is missing from the tables.
    NoText = "……",
}

local function Text(self, path)
    local node = self.gameObject.Transform:FindPath(path)
    return node ~= nil and node.Object:Get(typeof(CS.Engine.UiText)) or nil
end

-- A table row by id, or nil when the table or the row is missing (the table reader refuses a missing table).
local function Row(getter, id)
    local ok, row = pcall(getter, id)
    if not ok or row == nil or not row.Item2 then return nil end
    return row.Item1
end

function UINPCDialogPanel:Awake()
    self.nameText = Text(self, "Box/Name")
    self.dialogText = Text(self, "Box/Text")
    local close = self.gameObject.Transform:FindPath("Box/CloseButton")
    if close ~= nil then CS.UIEventTriggerListener.Get(close.Object):SetLuaOnClick(self, UINPCDialogPanel.OnClickClose) end
end

-- The dialog id: the request's own, else the NPC's default dialog.
function UINPCDialogPanel.DialogId(info)
    if info == nil then return 0 end
    local id = tonumber(info.DialogID) or 0
    if id <= 0 and info.NPC ~= nil then id = tonumber(info.NPC:GetDefaultDialogID()) or 0 end
    return math.tointeger(id) or 0
end

function UINPCDialogPanel:ShowUI(arg)
    local info = arg
    local npc = info ~= nil and info.NPC or nil
    self.npc = npc
    local language = CS.LanguageManager.Instance
    local name = ""
    if npc ~= nil then
        local record = Row(CS.ConfigDataMP.GetNPC_NPC, npc:GetNPCId())
        if record ~= nil and record.m_name ~= nil and record.m_name ~= "" then name = record.m_name
        elseif npc.m_entity ~= nil then name = tostring(npc.m_entity.name or "") end
    end
    local id = UINPCDialogPanel.DialogId(info)
    local message = id > 0 and Row(CS.ConfigDataMP.Getmessage_Message, id) or nil
    local text = message ~= nil and message.m_Message or nil
    if text == nil or text == "" then
        Log.Warning("npc dialog: dialog {0} has no text in message_Message", id)
        text = UINPCDialogPanel.NoText
    end
    if self.nameText ~= nil then self.nameText.Text = language:Translate(name) end
    if self.dialogText ~= nil then self.dialogText.Text = language:Translate(text) end
    Log.Info("npc dialog: {0} says dialog {1}", name, id)
end

-- Leaving by the button ends the NPC's interaction, so walking away later sends no second close.
function UINPCDialogPanel:OnClickClose(go)
    if self.npc ~= nil then self.npc.m_isInteraction = false end
    self.npc = nil
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UINPCDialogPanel.Name })
end

return UINPCDialogPanel
