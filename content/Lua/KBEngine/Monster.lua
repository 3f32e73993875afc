-- The Monster entity class.
return require("KBEngine/EntityModule").Make("Monster")
