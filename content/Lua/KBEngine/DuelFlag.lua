-- The DuelFlag entity class.
return require("KBEngine/EntityModule").Make("DuelFlag")
