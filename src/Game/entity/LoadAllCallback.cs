namespace Game.Entity;

/// <summary>The script's callback when every part of a full appearance load is in; it gets the table it was given with.</summary>
public delegate void LoadAllCallback(Ravel.LuaTable? luatable);
