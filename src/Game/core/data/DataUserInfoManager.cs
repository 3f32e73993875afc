using Engine;

namespace Game.Core;

// Stands in for the client-side player data: only what start-up and the pause handler touch.
public sealed class DataUserInfoManager
{
    private static DataUserInfoManager? s_instance;

    public static DataUserInfoManager Instance => s_instance ??= new DataUserInfoManager();

    public bool IsAutoPathfinding;

    /// <summary>The holder of the opening cut-scene, played later by the scripts.</summary>
    public SceneObject? cinemaParent;
}
