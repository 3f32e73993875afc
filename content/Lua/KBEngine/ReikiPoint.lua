-- The ReikiPoint entity class.
return require("KBEngine/EntityModule").Make("ReikiPoint")
