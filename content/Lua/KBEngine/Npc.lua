-- The Npc entity class.
return require("KBEngine/EntityModule").Make("Npc")
