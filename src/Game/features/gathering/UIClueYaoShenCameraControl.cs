using System.Numerics;
using Engine;
using Game.Render;
using Ravel;

namespace Game.Features;

/// <summary>The clue search's camera: a tap on the panel becomes a physics ray from a scene camera, and the object hit goes to a script function.</summary>
public sealed class UIClueYaoShenCameraControl : Behaviour
{
    /// <summary>What a tap picked.</summary>
    public delegate void VoidDelegate(SceneObject go);

    public Camera? m_sceneCamera;
    public VoidDelegate? onClick;
    public float scale = 1;

    protected override void OnAwake()
    {
        float s = PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.ScreenScale;
        if (s > 0 && float.IsFinite(s)) scale = s;
    }

    public void SetRayCastScreenSendPoint(Vector3 screenPosition)
    {
        if (!IsAlive(m_sceneCamera)) return;
        var ray = m_sceneCamera.ScreenPointToRay(screenPosition * scale);
        if (!Physics.CastRay(ray, out var hit) || hit.Object is not { } picked) return;
        onClick?.Invoke(picked);
    }

    public void SetRayCastProcessCallBack(LuaTable? table, LuaFunction? call)
    {
        if (table == null) return;
        onClick = picked =>
        {
            if (call == null) return;
            try { call.Call(table, picked); }
            catch (LuaException ex) { Log.Error($"clue search: the script's pick handler failed: {ex.Message}"); }
        };
    }
}
