-- The Account entity class.
return require("KBEngine/EntityModule").Make("Account")
