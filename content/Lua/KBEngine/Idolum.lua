-- The Idolum entity class.
return require("KBEngine/EntityModule").Make("Idolum")
