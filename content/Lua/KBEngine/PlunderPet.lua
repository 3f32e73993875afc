-- The PlunderPet entity class.
return require("KBEngine/EntityModule").Make("PlunderPet")
