using System.Runtime.CompilerServices;
using Engine;
using Game.Util;

namespace Game.Cameras;

/// <summary>
/// The way to the scene's main camera, the camera of the object tagged "MainCamera". The camera found is kept
/// (one per engine context) until its object is destroyed; a second tagged camera made while it lives is not seen.
/// </summary>
public sealed class MainCamera : Behaviour
{
    private sealed class Slot
    {
        public Camera? m_instance;
    }

    private static readonly ConditionalWeakTable<EngineContext, Slot> s_slots = new();

    public static Camera? Instance
    {
        get
        {
            var slot = s_slots.GetValue(EngineContext.Current, _ => new Slot());
            if (!MyUtils.EngineObjectIsNull(slot.m_instance)) return slot.m_instance;
            slot.m_instance = null;
            var tagged = SceneObject.FindByTag("MainCamera");
            if (tagged == null) return null;
            var camera = tagged.Get<Camera>();
            if (camera == null) return null;
            slot.m_instance = camera;
            return camera;
        }
    }
}
