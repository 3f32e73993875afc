-- The BuffPoint entity class.
return require("KBEngine/EntityModule").Make("BuffPoint")
