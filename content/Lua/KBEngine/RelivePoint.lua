-- The RelivePoint entity class.
return require("KBEngine/EntityModule").Make("RelivePoint")
