using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Ravel;

namespace Game.Util;

// Lua callbacks: tweens whose completion calls a named function of a script table, typed callbacks made from
// script functions, timeline stop hooks and end-of-frame calls. For the scripts only, but for luaUtil.
public static partial class MyUtils
{
    public static readonly WaitInstruction waitForEndOfFrame = Wait.EndOfFrame;

    private static LuaUtil? m_luaUtil;

    /// <summary>The script table "g_LuaUtil", read once it exists and then kept.</summary>
    public static LuaUtil? luaUtil
    {
        get
        {
            if (m_luaUtil == null && RavelManager.Instance?.GetRavelEnv() is { } env)
                m_luaUtil = env.Global.Get<LuaUtil>("g_LuaUtil");
            return m_luaUtil;
        }
    }

    internal static void ResetLuaUtilForTests() => m_luaUtil = null;

    // ---- tweens with a named completion function ----

    public static Tween DoPathForLua(Transform tran, float duration, PathType pathType, Ease ease, LuaTable? oLuaCBFinish, string? strLuaCBFinish, Vector3[] path) =>
        Finish(tran.Path(path, duration, pathType, 5).SetEase(ease), oLuaCBFinish, strLuaCBFinish, tran);

    public static Tween DoLocalMoveX(Transform tran, float endX, float duration, Ease ease, LuaTable? oLuaCBFinish, string? strLuaCBFinish) =>
        Finish(tran.LocalMoveX(endX, duration).SetEase(ease), oLuaCBFinish, strLuaCBFinish, tran);

    public static Tween DoMoveForLua(Transform trans, Vector3 to, float duration, LuaTable? oLuaCBFinish, string? strLuaCBFinish, Ease ease, bool isLocalMove) =>
        Finish((isLocalMove ? trans.LocalMove(to, duration) : trans.Move(to, duration)).SetEase(ease), oLuaCBFinish, strLuaCBFinish, trans);

    /// <summary>Fades the UI group on <paramref name="trans"/> itself (not its children); null, and no tween, when it has none.</summary>
    public static Tween? DoAlphaForLua(Transform trans, float to, float duration, LuaTable? oLuaCBFinish, string? strLuaCBFinish, Ease ease)
    {
        var group = trans.Object.Get<UiGroup>();
        return group == null ? null : Finish(group.Fade(to, duration).SetEase(ease), oLuaCBFinish, strLuaCBFinish, trans);
    }

    /// <summary>Tweens a UI rect's size with the default ease; no callback, no handle.</summary>
    public static void DoRectTransformSizeDelta(UiRect rectTrans, Vector2 endValue, float duration) => rectTrans.UiSize(endValue, duration);

    public static Tween DoScaleForLua(Transform trans, Vector3 to, float duration, LuaTable? oLuaCBFinish, string? strLuaCBFinish, Ease ease) =>
        Finish(trans.LocalScale(to, duration).SetEase(ease), oLuaCBFinish, strLuaCBFinish, trans);

    /// <summary>On completion, the table's function of that name (looked up then) gets (table, transform); its errors are dropped.</summary>
    private static Tween Finish(Tween tween, LuaTable? table, string? name, Transform tran)
    {
        tween.OnDone = () =>
        {
            if (table == null || string.IsNullOrEmpty(name)) return;
            try
            {
                table.Get<LuaFunction>(name)?.Call(table, tran);
            }
            catch (Exception ex)
            {
                Log.Warning("tween completion " + name + " failed: " + ex.Message);
            }
        };
        return tween;
    }

    // ---- typed callbacks; their errors reach whoever invokes them ----

    public static Action<int, int, int> Get3IntAction(LuaTable luaTable, string luaFunction)
    {
        var fn = luaTable.Get<LuaFunction>(luaFunction);
        return fn == null ? static (_, _, _) => { } : (a, b, c) => fn.Call(luaTable, a, b, c);
    }

    public static Action<float> GetFloatAction(LuaTable luaTable, string luaFunction)
    {
        var fn = luaTable.Get<LuaFunction>(luaFunction);
        return fn == null ? static _ => { } : v => fn.Call(luaTable, v);
    }

    public static Action<SceneObject> GetSceneObjectAction(LuaTable luaTable, LuaFunction? luaFunction) =>
        o => luaFunction?.Call(luaTable, o);

    public static Action<Transform> GetTransformAction(LuaTable luaTable, LuaFunction? luaFunction) =>
        t => luaFunction?.Call(luaTable, t);

    public static Action<List<Transform>> GetTransformListAction(LuaTable luaTable, LuaFunction? luaFunction) =>
        list => luaFunction?.Call(luaTable, list);

    /// <summary>A new toggle value event whose one listener calls the function with (table, new state); the script assigns it to a toggle.</summary>
    public static UiEvent<bool> GetToggleEvent(LuaTable luaTable, LuaFunction? luaFunction)
    {
        var evt = new UiEvent<bool>();
        evt.AddListener(on => luaFunction?.Call(luaTable, on));
        return evt;
    }

    // ---- timeline hooks ----

    public static Action<TimelinePlayer> RegisterPlayableDirectorStoppedEventForLua(TimelinePlayer director, LuaTable? luatable, string? luaFunction)
    {
        Action<TimelinePlayer> callback = d =>
        {
            if (luatable == null || string.IsNullOrEmpty(luaFunction)) return;
            try
            {
                luatable.Get<LuaFunction>(luaFunction)?.Call(luatable, d);
            }
            catch (Exception ex)
            {
                Log.Warning("timeline stop " + luaFunction + " failed: " + ex.Message);
            }
        };
        director.Stopped += callback;
        return callback;
    }

    public static void UnRegisterPlayableDirectorStoppedEventForLua(TimelinePlayer director, Action<TimelinePlayer> callback) => director.Stopped -= callback;

    /// <summary>Holds the player's time (root speed 0) or lets it run again (1); it stays playing either way.</summary>
    public static void PlayableDirectorSetPause(TimelinePlayer director, bool isPaused) => director.Speed = isPaused ? 0 : 1;

    // ---- end of frame ----

    public static void WaitForEndOfFrame(LuaTable table, LuaFunction func, object[] objs) =>
        GlobalRoutineHost.StartRoutine(WaitForEndOfFrameRoutine(table, func, objs));

    public static IEnumerator WaitForEndOfFrameRoutine(LuaTable table, LuaFunction func, object[] objs)
    {
        yield return waitForEndOfFrame;
        try
        {
            func.Call(table, objs);
        }
        catch (Exception ex)
        {
            Log.Warning("end-of-frame call failed: " + ex.Message);
        }
    }
}
