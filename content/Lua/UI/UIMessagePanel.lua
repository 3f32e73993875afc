-- The message box: a plain message (one message id, or a text) shows for a few seconds without taking clicks;
-- a dialog (confirm callback, cancel callback or nil, message id) covers the screen until a button is pressed or
-- the dialog is closed by its sender. Texts and button labels come from the message table; further arguments
-- fill the text's {0}, {1} … in order. An offer the player may leave standing while playing (a row named in
-- Unshaded) is a box of its own: it takes the clicks on its box and buttons, and the world beside it takes the rest.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local UIMessagePanel = {
    Name = "UIMessagePanel",
    -- Seconds a plain message stays when its row gives no time.
    DefaultShowSeconds = 3,
    -- The rows (by name) whose dialog does not cover the screen: the slow device's offer of a lower level comes
    -- up in play, where the player keeps playing until answering it.
    Unshaded = { performanceLevelReduce = true },
    -- The message on show, or nil: { text, confirm, cancel, confirmLabel, cancelLabel, seconds }.
    current = nil,
    open = false,
    panel = nil,
}

-- The module the main script installed: a panel's own copy of this script (a development build loads one per
-- panel) shares its state.
local function Shared() return package.loaded["UI/UIMessagePanel"] or UIMessagePanel end

local function Translate(text)
    local lang = CS.LanguageManager.Instance
    if lang == nil or text == nil or text == "" then return text or "" end
    return lang:Translate(text)
end

-- The row of a message id, or nil when the table or the row is missing.
local function Row(id)
    local ok, found = pcall(CS.ConfigDataMP.Getmessage_Message, id)
    if not ok then
        Log.Error("UIMessagePanel: the message table cannot be read: " .. tostring(found))
        return nil
    end
    if found == nil or not found.Item2 then return nil end
    return found.Item1
end

local function Fill(text, args, first)
    local n = 0
    for i = first, args.Length - 1 do
        local value = args[i]
        if value ~= nil then text = string.gsub(text, "{" .. n .. "}", (string.gsub(tostring(value), "%%", "%%%%"))) end
        n = n + 1
    end
    return text
end

-- What a message request asks for, or nil when its arguments fit neither form.
function UIMessagePanel.Parse(args)
    if args == nil or args.Length == 0 then return nil end
    local first = args[0]
    local msg = { seconds = UIMessagePanel.DefaultShowSeconds }
    local id, rest
    if type(first) == "number" then
        id, rest = first, 1
    elseif type(first) == "string" then
        id, rest = tonumber(first), 1
        if id == nil then msg.text = first end
    elseif args.Length >= 3 then
        msg.confirm, msg.cancel, rest = first, args[1], 3
        local third = args[2]
        id = type(third) == "number" and third or tonumber(tostring(third))
        if id == nil and type(third) == "string" then msg.text = third end
    else
        return nil
    end
    if msg.text == nil then
        local row = id and Row(id)
        if row == nil then
            Log.Warning("UIMessagePanel: no message " .. tostring(id))
            msg.text = ""
        else
            msg.text = row.m_Message or ""
            msg.unshaded = UIMessagePanel.Unshaded[row.m_name or ""] == true
            msg.confirmLabel = row.m_confirmFunc
            msg.cancelLabel = row.m_cancelFunc
            if row.m_HideMessageAfter ~= nil and row.m_HideMessageAfter > 0 then msg.seconds = row.m_HideMessageAfter end
        end
    end
    msg.text = Fill(Translate(msg.text), args, rest)
    return msg
end

function UIMessagePanel.OnShowMsg(args)
    local msg = UIMessagePanel.Parse(args)
    if msg == nil then
        Log.Warning("UIMessagePanel: a message request without a message id")
        return
    end
    UIMessagePanel.current = msg
    if UIMessagePanel.open and UIMessagePanel.panel ~= nil then
        UIMessagePanel.panel:Present(msg)
    else
        UIMessagePanel.open = true
        Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { UIMessagePanel.Name })
    end
end

-- The sender closes its dialog; a plain message runs out by itself.
function UIMessagePanel.OnHideModel(args)
    local msg = UIMessagePanel.current
    if msg ~= nil and msg.confirm ~= nil then UIMessagePanel.Close() end
end

function UIMessagePanel.Close()
    UIMessagePanel.current = nil
    if not UIMessagePanel.open then return end
    UIMessagePanel.open = false
    Bus:SendEvent(EventDef.EVENT_UI_HIDE_UI, { UIMessagePanel.Name })
end

-- Installed once by the main script.
local installed = false
function UIMessagePanel.Install()
    if installed then return end
    installed = true
    Bus:RegistListener(EventDef.EVENT_UI_MSG_SHOW_MSG, UIMessagePanel.OnShowMsg)
    Bus:RegistListener(EventDef.EVENT_UI_MSG_HIDE_MODEL_WINDOW, UIMessagePanel.OnHideModel)
end

local function Find(self, path)
    local node = self.gameObject.Transform:FindPath(path)
    return node and node.Object
end

local function SetLabel(button, text)
    if button == nil then return end
    local label = button.Transform:FindPath("Label")
    local ui = label and label.Object:Get(typeof(CS.Engine.UiText))
    if ui ~= nil and text ~= nil and text ~= "" then ui.Text = Translate(text) end
end

function UIMessagePanel:Awake()
    Shared().panel = self
    self.shade = Find(self, "Shade")
    self.box = Find(self, "Box")
    self.text = Find(self, "Box/Text")
    self.confirmButton = Find(self, "Box/ConfirmButton")
    self.cancelButton = Find(self, "Box/CancelButton")
    self.timer = Find(self, "Box/Timer")
    self.confirmText = self.confirmButton and self.confirmButton.Transform:FindPath("Label").Object:Get(typeof(CS.Engine.UiText)).Text
    self.cancelText = self.cancelButton and self.cancelButton.Transform:FindPath("Label").Object:Get(typeof(CS.Engine.UiText)).Text
    if self.confirmButton ~= nil then CS.UIEventTriggerListener.Get(self.confirmButton):SetLuaOnClick(self, UIMessagePanel.OnClickConfirm) end
    if self.cancelButton ~= nil then CS.UIEventTriggerListener.Get(self.cancelButton):SetLuaOnClick(self, UIMessagePanel.OnClickCancel) end
end

function UIMessagePanel:ShowUI(arg)
    local msg = Shared().current
    if msg ~= nil then self:Present(msg) end
end

function UIMessagePanel:Present(msg)
    local dialog = msg.confirm ~= nil
    if self.text ~= nil then self.text:Get(typeof(CS.Engine.UiText)).Text = msg.text end
    if self.shade ~= nil then self.shade:Activate(dialog and not msg.unshaded) end
    -- A dialog's box takes the clicks that land on it; a plain message takes none.
    local box = self.box and self.box:Get(typeof(CS.Engine.UiImage))
    if box ~= nil then box.RaycastTarget = dialog end
    if self.confirmButton ~= nil then
        self.confirmButton:Activate(dialog)
        SetLabel(self.confirmButton, msg.confirmLabel or self.confirmText)
    end
    if self.cancelButton ~= nil then
        self.cancelButton:Activate(dialog and msg.cancel ~= nil)
        SetLabel(self.cancelButton, msg.cancelLabel or self.cancelText)
    end
    if self.timer ~= nil then
        self.timer:Activate(false)
        if not dialog then
            self.timer:Get(typeof(CS.ActiveOffByTime)).Time = msg.seconds
            self.timer:Activate(true)
        end
    end
end

function UIMessagePanel:Update()
    local msg = Shared().current
    if msg ~= nil and msg.confirm == nil and self.timer ~= nil and not self.timer.SelfActive then Shared().Close() end
end

-- The panel goes first, then the callback runs: it may open the next message at once.
local function Answer(callback)
    Shared().Close()
    if callback ~= nil then callback() end
end

function UIMessagePanel:OnClickConfirm(go)
    local msg = Shared().current
    Answer(msg and msg.confirm)
end

function UIMessagePanel:OnClickCancel(go)
    local msg = Shared().current
    Answer(msg and msg.cancel)
end

-- Destroyed with every other panel on a return to login. A plain message still on show comes back on the next
-- frame (the return's own message would otherwise vanish with the world); a dialog goes with its sender's state.
function UIMessagePanel:OnDestroy()
    local m = Shared()
    if m.panel == self then m.panel = nil end
    m.open = false
    if m.current ~= nil and m.current.confirm ~= nil then m.current = nil end
end

-- Run by the main script every frame: reopens a plain message whose panel was destroyed under it.
function UIMessagePanel.Tick()
    if UIMessagePanel.current ~= nil and not UIMessagePanel.open then
        UIMessagePanel.open = true
        Bus:SendEvent(EventDef.EVENT_UI_SHOW_UI, { UIMessagePanel.Name })
    end
end

return UIMessagePanel
