-- The dialog interface of story cut-scenes. A dialog clip hands its behaviour over with EVENT_STORY_DIALOG: the
-- interface shows the speaker and types the line; a line with choices waits for the player and answers with the
-- chosen node, a line without choices goes on by itself a moment after the cut-scene stopped at the clip's end.
local EventDef = CS.EventDef
local Bus = CS.EventMgr.Instance
local Log = require("Common/Log")

local StoryDialog = {
    -- Frames a line without choices stays once the cut-scene waits at its end.
    ContinueFrames = 45,
    -- The dialog nodes: speaker, line and the choices (label, next node).
    Lines = {
        [1001] = { name = "引路人", text = "少年，灵境的门就要为你打开了。" },
        [2001] = { name = "引路人", text = "你愿意随我走进灵境吗？", options = { { "愿意", 2002 }, { "再想想", 2003 } } },
        [2002] = { name = "引路人", text = "好，那就出发吧。" },
        [2003] = { name = "引路人", text = "不急，门一直为你开着。" },
    },
    current = nil,
    waited = 0,
}

local function Translate(text)
    local lang = CS.LanguageManager.Instance
    if lang == nil or text == nil or text == "" then return text or "" end
    return lang:Translate(text)
end

local function TextAt(root, path)
    local node = root.Transform:FindPath(path)
    return node and node.Object:Get(typeof(CS.Engine.UiText))
end

local function Answer(behaviour, node)
    Log.Info("story dialog: node " .. tostring(behaviour.dialogId) .. " answered with " .. tostring(node))
    if StoryDialog.current == behaviour then StoryDialog.current = nil end
    behaviour:SkipTo(node)
end

function StoryDialog.OnDialog(args)
    if args == nil or args.Length == 0 then return end
    local b = args[0]
    local line = StoryDialog.Lines[b.dialogId]
    if line == nil then
        Log.Warning("story dialog: no line for node " .. tostring(b.dialogId))
        return
    end
    Log.Info("story dialog: node " .. tostring(b.dialogId) .. " shows")
    if b.playerName ~= nil then b.playerName.Text = Translate(line.name) end
    local writer = b.dialogTypeWriter
    if writer ~= nil then
        local text = writer.Object:Get(typeof(CS.Engine.UiText))
        if text ~= nil then text.Text = Translate(line.text) end
        writer:StartTyping()
    end
    local root = b.root and b.root.Object
    local options = line.options or {}
    for i = 0, 3 do
        local node = root and root.Transform:FindPath("Option" .. i)
        if node ~= nil then
            local option = options[i + 1]
            node.Object:Activate(option ~= nil)
            if option ~= nil then
                local label = TextAt(node.Object, "Text")
                if label ~= nil then label.Text = Translate(option[1]) end
                local button = node.Object:Get(typeof(CS.Engine.UiButton))
                button.Clicked:RemoveAllListeners()
                button.Clicked:AddListener(function() Answer(b, option[2]) end)
            end
        end
    end
    if #options == 0 and b.loop then
        StoryDialog.current = b
        StoryDialog.waited = 0
    else
        StoryDialog.current = nil
    end
end

-- Each frame: a line without choices goes on once the cut-scene has waited at its end for a moment.
function StoryDialog.Tick()
    local b = StoryDialog.current
    if b == nil then return end
    if not b.isPlaying then
        StoryDialog.current = nil
        return
    end
    if b.director ~= nil and not b.director.Enabled then
        StoryDialog.waited = StoryDialog.waited + 1
        if StoryDialog.waited >= StoryDialog.ContinueFrames then Answer(b, -1) end
    end
end

-- Installed once by the main script.
function StoryDialog.Install()
    Bus:RegistListener(EventDef.EVENT_STORY_DIALOG, StoryDialog.OnDialog)
end

return StoryDialog
