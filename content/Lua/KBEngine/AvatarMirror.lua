-- The AvatarMirror entity class.
return require("KBEngine/EntityModule").Make("AvatarMirror")
