-- The Teleporter entity class.
return require("KBEngine/EntityModule").Make("Teleporter")
