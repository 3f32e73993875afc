-- The OccupationPoint entity class.
return require("KBEngine/EntityModule").Make("OccupationPoint")
