-- The MonsterGrp entity class.
return require("KBEngine/EntityModule").Make("MonsterGrp")
