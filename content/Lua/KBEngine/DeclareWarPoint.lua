-- The DeclareWarPoint entity class.
return require("KBEngine/EntityModule").Make("DeclareWarPoint")
