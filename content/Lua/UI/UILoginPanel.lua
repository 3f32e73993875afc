-- The login screen: account, password, the server list and the login button. It drives the login-service
-- client on its own object; the chosen server and the account go to the game server on the second click.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local UILoginPanel = {}

local function Find(self, path, kind)
    local node = self.gameObject.Transform:FindPath(path)
    if node == nil then return nil end
    return node.Object:Get(typeof(kind))
end

local function SetStatus(self, text)
    self.statusSource = text
    if self.status ~= nil then self.status.Text = CS.LanguageManager.Instance:Translate(text) end
end

-- The title is the root's own label: it shows the welcome in the current language while the panel is up.
local function Retitle(self)
    local title = self.gameObject.Transform.Root:FindPath("UICamera/Canvas/Title")
    local label = title ~= nil and title.Object:Get(typeof(CS.Engine.UiText)) or nil
    if label == nil then return end
    self.titleSource = self.titleSource or label.Text
    label.Text = CS.LanguageManager.Instance:Translate(self.titleSource)
end

-- The UI root's backdrop and title belong to the login screen: they go with the panel, so the world shows behind
-- the panels that follow it.
local function ShowBackdrop(self, on)
    local root = self.gameObject.Transform.Root
    for _, path in ipairs({ "UICamera/Canvas/Backdrop", "UICamera/Canvas/Title" }) do
        local node = root:FindPath(path)
        if node ~= nil then node.Object:Activate(on) end
    end
    if on then Retitle(self) end
end

function UILoginPanel:Awake()
    self.client = self.gameObject:Get(typeof(CS.CentralLoginClient.LoginClient))
    self.account = Find(self, "Account", CS.Engine.UiTextInput)
    self.password = Find(self, "Password", CS.Engine.UiTextInput)
    self.serverList = Find(self, "ServerList", CS.Engine.UiDropdown)
    self.status = Find(self, "Status", CS.Engine.UiText)
    self.serverLabel = Find(self, "ServerList/Text", CS.Engine.UiText)
    self.servers = {}
    self.listeners = {}
    self.statusSource = ""
    if self.account ~= nil then self.account.CharacterLimit = UILoginPanel.AccountLimit end
    if self.password ~= nil then self.password.CharacterLimit = UILoginPanel.PasswordLimit end
    local button = self.gameObject.Transform:FindPath("LoginButton")
    if button ~= nil then
        CS.UIEventTriggerListener.Get(button.Object):SetLuaOnClick(self, UILoginPanel.OnClickLogin)
    end
    self:Listen(EventDef.EVENT_LOGIN_LOGIN_SUCESS, UILoginPanel.OnLoginSuccess)
    self:Listen(EventDef.EVENT_LOGIN_LOGIN_FAIL, UILoginPanel.OnLoginFail)
    self:Listen(EventDef.EVENT_KBE_ONLOGIN_FAILED, UILoginPanel.OnLoginFailed)
    self:Listen(EventDef.EVENT_LOGIN_SERVER_STATE_CALLBACK, UILoginPanel.OnServerStates)
    self:Listen(EventDef.EVENT_NET_ON_PEXA_QUERY_TREE, UILoginPanel.OnDirectoryTree)
    self:Listen(EventDef.EVENT_ON_LANGUAGE_CHANGED, UILoginPanel.OnLanguageChanged)
end

function UILoginPanel:Listen(id, fn)
    local listener = function(args) fn(self, args) end
    self.listeners[#self.listeners + 1] = { id, listener }
    Bus:RegistListener(id, listener)
end

function UILoginPanel:OnDestroy()
    ShowBackdrop(self, false)
    for i = 1, #self.listeners do
        Bus:UnRegistListener(self.listeners[i][1], self.listeners[i][2])
    end
    self.listeners = {}
end

function UILoginPanel:ShowUI(arg)
    ShowBackdrop(self, true)
    SetStatus(self, "")
    Log.Info("login panel shown")
    -- The login screen has its own music; asking again while it plays keeps it going.
    local sound = CS.FMODManager.Instance
    if sound ~= nil then sound:PlayMusic(CS.GlobalConst.loginSceneMusicId) end
end

function UILoginPanel:HideUI(name, closeType)
    ShowBackdrop(self, false)
end

function UILoginPanel:Text(field)
    if field == nil then return "" end
    return field.Text
end

-- First click: log in to the login service. Once the server list is there: enter the chosen server.
function UILoginPanel:OnClickLogin(go)
    local account = self:Text(self.account)
    local password = self:Text(self.password)
    if account == "" then
        SetStatus(self, "请输入账号")
        return
    end
    if self.token == nil then
        SetStatus(self, "正在登录…")
        -- Reported once every centre server has been tried without a connection. The field, not the property:
        -- setting the property checks at once and would report a failure before anything was tried.
        self.client.needCheckState = true
        -- Without servers of its own the client tries the boot configuration's centre servers.
        if self.client.centerServerList.Count == 0 then
            local servers = CS.LoadingConfigManager.Instance:CenterServers()
            for i = 0, servers.Count - 1 do self.client.centerServerList:Add(servers[i]) end
        end
        self.client:Login(account, password, false, 0)
        return
    end
    local index = self.serverList ~= nil and self.serverList.Value or 0
    local host = self.servers[index + 1]
    self:ShowServer()
    if host == nil then
        SetStatus(self, "没有可用的服务器")
        return
    end
    SetStatus(self, "正在进入游戏…")
    Log.Info("login: entering server " .. tostring(host.id))
    Bus:SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, { "1", account, password, host.address, {} })
end

function UILoginPanel:OnLoginSuccess(args)
    self.token = args[0]
    SetStatus(self, "登录成功，请选择服务器")
    self.client:GetServerStateList()
end

function UILoginPanel:OnLoginFail(args)
    if args[0] == 1 then SetStatus(self, "密码错误") else SetStatus(self, "登录凭证无效") end
end

function UILoginPanel:OnLoginFailed(args)
    SetStatus(self, "无法连接登录服务器")
end

-- The publisher's server directory, when the scripts query it: its leaves are the servers, in the tree's order,
-- each entered at its own address. The login service's states then leave that list as it is.
function UILoginPanel:OnDirectoryTree(args)
    local result, tree = args[0], args[1]
    if result == nil or tree == nil or not result:IsSuccess() then return end
    local servers = {}
    for i = 0, tree.NodeList.Count - 1 do
        local entry = tree.NodeList[i]
        if entry:IsLeaf() then
            local node = entry:GetNode()
            servers[#servers + 1] = { id = node.Name, address = node.Url }
        end
    end
    if #servers == 0 then return end
    self.servers = servers
    self.fromDirectory = true
    Log.Info("login: " .. #servers .. " servers from the directory")
    self:FillServerList()
end

-- The list keeps the order of the host ids; each entry enters through the game server of the sample deployment.
function UILoginPanel:OnServerStates(args)
    if self.fromDirectory then return end
    local hosts = {}
    for host, status in pairs(args[0]) do hosts[#hosts + 1] = host end
    table.sort(hosts)
    self.servers = {}
    for i = 1, #hosts do
        self.servers[i] = { id = hosts[i], address = UILoginPanel.GameServerAddress }
    end
    self:FillServerList()
end

-- The dropdown lists the servers by their host ids, in the current language's words.
function UILoginPanel:FillServerList()
    if self.serverList ~= nil then
        self.serverList.Options:Clear()
        local word = CS.LanguageManager.Instance:Translate("服务器")
        for i = 1, #self.servers do self.serverList.Options:Add(word .. " " .. self.servers[i].id) end
        self.serverList:RefreshOptions()
    end
    self:ShowServer()
end

function UILoginPanel:ShowServer()
    if self.serverLabel == nil then return end
    local index = self.serverList ~= nil and self.serverList.Value or 0
    local host = self.servers[index + 1]
    local text = CS.LanguageManager.Instance:Translate("服务器")
    self.serverLabel.Text = host ~= nil and (text .. " " .. host.id) or ""
end

-- A language switch from the settings: the server names and the status line in the new words.
function UILoginPanel:OnLanguageChanged(args)
    Retitle(self)
    self:FillServerList()
    SetStatus(self, self.statusSource)
end

-- Where the game server listens; the sample deployment runs it on loopback.
UILoginPanel.GameServerAddress = "127.0.0.1:20013"

-- The longest account name and password the fields take.
UILoginPanel.AccountLimit = 32
UILoginPanel.PasswordLimit = 32

return UILoginPanel
