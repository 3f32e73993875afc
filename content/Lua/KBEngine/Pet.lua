-- The Pet entity class.
return require("KBEngine/EntityModule").Make("Pet")
