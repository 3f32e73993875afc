-- The Whale entity class.
return require("KBEngine/EntityModule").Make("Whale")
