-- The Barrier entity class.
return require("KBEngine/EntityModule").Make("Barrier")
