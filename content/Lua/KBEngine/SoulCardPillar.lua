-- The SoulCardPillar entity class.
return require("KBEngine/EntityModule").Make("SoulCardPillar")
