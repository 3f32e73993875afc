using Engine;

namespace Game.Entity;

// The local player hears the world from its own place: the sound listener rides on a child of its view.
public partial class ViewAvatar
{
    public const string SoundListenerName = "fmodListener";

    /// <summary>The child that carries the sound listener; the local player's view only.</summary>
    public SceneObject? m_fmodListenerObj;

    // The studio hears the world from this child: it carries the one listener.
    private void CreateSoundListener()
    {
        if (!isPlayer || IsAlive(m_fmodListenerObj)) return;
        var listener = new SceneObject(SoundListenerName);
        listener.Transform.SetParent(Transform, false);
        listener.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        listener.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        listener.Add<Listener>();
        m_fmodListenerObj = listener;
    }

    private void DestroySoundListener()
    {
        if (IsAlive(m_fmodListenerObj)) Destroy(m_fmodListenerObj);
        m_fmodListenerObj = null;
    }
}
