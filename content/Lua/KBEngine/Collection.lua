-- The Collection entity class.
return require("KBEngine/EntityModule").Make("Collection")
