-- The Avatar entity class.
return require("KBEngine/EntityModule").Make("Avatar")
