using Game.Net;
using Engine;

namespace Game.Entity;

// Stands in for the player's view parts that model copies drop: its mount models and its teleport show object.
public partial class ViewAvatar
{
    public const string TeleShowObjName = "m_teleShowObj";

    public readonly List<SceneObject> m_mountModels = new();

    /// <summary>Called on a copy of the model: the teleport show object belongs to the live view only.</summary>
    public void OnCopied()
    {
        var show = Transform.FindPath(TeleShowObjName);
        if (show != null) EngineObject.Destroy(show.Object);
    }
}
