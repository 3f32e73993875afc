-- The Summon entity class.
return require("KBEngine/EntityModule").Make("Summon")
