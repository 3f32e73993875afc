-- The Creation entity class.
return require("KBEngine/EntityModule").Make("Creation")
