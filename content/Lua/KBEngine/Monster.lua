-- The Monster entity class.
local M = require("KBEngine/EntityModule").Make("Monster")
require("KBEngine/Combat").Mix(M)
return M
