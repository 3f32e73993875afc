-- The Npc entity class. Its HP calls come from KBEngine/Combat.
local M = require("KBEngine/EntityModule").Make("Npc")
require("KBEngine/Combat").Mix(M)
return M
