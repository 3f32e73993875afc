namespace Game.Core;

/// <summary>A bus listener. Two listeners are equal when target and method are equal.</summary>
public delegate void EventDelegate(object[] args);

/// <summary>The shape of the two hooks the Lua side installs on the bus.</summary>
public delegate void LuaSendEventDelegate(object luaEventMgrTable, uint eventId, object[] args);
