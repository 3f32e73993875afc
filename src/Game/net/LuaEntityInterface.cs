/*
 * Binds one entity class's Lua module to typed C# calls. The constructor looks up each function by
 * name through Function and keeps the reference. The wrappers below then go through Need, which
 * turns an absent function into a LuaException at the moment of the call. A module that lacks some
 * functions therefore still loads and fails only when one of those is used. LuaEntityDef builds
 * one instance per class name and shares it, so the entity's own table travels as the first
 * argument instead of being stored here.
 */
using System.Numerics;
using Ravel;

namespace Game.Net;

/// <summary>The twelve functions of one entity class's Lua module, read once per class.</summary>
public class LuaEntityInterface
{
    public LuaFunction? method_new;
    public LuaFunction? method_onRemoteMethodCall;
    public LuaFunction? method_onUpdatePropertys;
    public LuaFunction? method_callPropertysSetMethods;
    public LuaFunction? method_setBoolProp;
    public LuaFunction? method_onEnterWorld;
    public LuaFunction? method_onEnterSpace;
    public LuaFunction? method_onLeaveWorld;
    public LuaFunction? method_onLeaveSpace;
    public LuaFunction? method_onDestroy;
    public LuaFunction? method_onPositionChanged;
    public LuaFunction? method_onDirectionChanged;

    /// <summary>
    /// The lookups happen only here, so a function replaced in the module table later is not seen
    /// by an instance that already exists.
    /// </summary>
    public LuaEntityInterface(LuaTable t)
    {
        method_new = Function(t, "new");
        method_onRemoteMethodCall = Function(t, "onRemoteMethodCall");
        method_onUpdatePropertys = Function(t, "onUpdatePropertys");
        method_callPropertysSetMethods = Function(t, "callPropertysSetMethods");
        method_setBoolProp = Function(t, "setBoolProp");
        method_onEnterWorld = Function(t, "onEnterWorld");
        method_onEnterSpace = Function(t, "onEnterSpace");
        method_onLeaveWorld = Function(t, "onLeaveWorld");
        method_onLeaveSpace = Function(t, "onLeaveSpace");
        method_onDestroy = Function(t, "onDestroy");
        method_onPositionChanged = Function(t, "onPositionChanged");
        method_onDirectionChanged = Function(t, "onDirectionChanged");
    }

    // A field that is not a function leaves the reference empty; calling it then fails.
    private static LuaFunction? Function(LuaTable t, string name)
    {
        t.Get(name, out object? value);
        // A missing name and a value of another type both end as null. Such a value may hold a Lua
        // reference of its own, for instance a table, so it is disposed before it is dropped.
        if (value is LuaFunction f) return f;
        (value as IDisposable)?.Dispose();
        return null;
    }

    private static LuaFunction Need(LuaFunction? f, string name) =>
        f ?? throw new LuaException("the entity module has no function " + name);

    /// <summary>
    /// Unlike the other wrappers this one takes no entity table, because it asks the module to make
    /// the one that the rest expect.
    /// </summary>
    public LuaTable? newObj(int eid) => Need(method_new, "new").Func<int, LuaTable?>(eid);
    public void onRemoteMethodCall(LuaTable? ent, MemoryStream stream) => Need(method_onRemoteMethodCall, "onRemoteMethodCall").Action(ent, stream);
    public void onUpdatePropertys(LuaTable? ent, MemoryStream stream) => Need(method_onUpdatePropertys, "onUpdatePropertys").Action(ent, stream);
    public void callPropertysSetMethods(LuaTable? ent) => Need(method_callPropertysSetMethods, "callPropertysSetMethods").Action(ent);
    public void setBoolProp(LuaTable? ent, string name, bool val) => Need(method_setBoolProp, "setBoolProp").Action(ent, name, val);
    public void onEnterWorld(LuaTable? ent) => Need(method_onEnterWorld, "onEnterWorld").Action(ent);
    public void onEnterSpace(LuaTable? ent) => Need(method_onEnterSpace, "onEnterSpace").Action(ent);
    public void onLeaveWorld(LuaTable? ent) => Need(method_onLeaveWorld, "onLeaveWorld").Action(ent);
    public void onLeaveSpace(LuaTable? ent) => Need(method_onLeaveSpace, "onLeaveSpace").Action(ent);
    public void onDestroy(LuaTable? ent) => Need(method_onDestroy, "onDestroy").Action(ent);
    /// <summary>
    /// Only the old value is passed; the new one is not part of the call.
    /// </summary>
    public void onPositionChanged(LuaTable? ent, Vector3 oldVal) => Need(method_onPositionChanged, "onPositionChanged").Action(ent, oldVal);
    public void onDirectionChanged(LuaTable? ent, Vector3 oldVal) => Need(method_onDirectionChanged, "onDirectionChanged").Action(ent, oldVal);
}
