-- The Crop entity class.
return require("KBEngine/EntityModule").Make("Crop")
