-- The CNpc entity class.
return require("KBEngine/EntityModule").Make("CNpc")
