using Engine;

namespace Game.Entity;

// Stands in for the avatar's mount models: the models a view keeps for its mount.
public static class RideModelController
{
    public static void DestroyMountModel(ViewAvatar avatar)
    {
        if (!EngineObject.IsAlive(avatar) || avatar.m_mountModels.Count == 0) return;
        foreach (var m in avatar.m_mountModels) EngineObject.Destroy(m);
        avatar.m_mountModels.Clear();
    }
}
