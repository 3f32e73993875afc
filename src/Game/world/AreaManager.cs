using System.Numerics;
using Engine;

namespace Game.World;

// Stands in for the scenes' area manager: areas are boxes registered per scene with their way-point ids.
public sealed class AreaManager
{
    private static AreaManager? s_instance;
    private readonly List<(string scene, int areaId, Bounds box, int wayPointId)> m_areas = new();

    public static AreaManager Instance => s_instance ??= new AreaManager();

    /// <summary>The area id answered where no area contains a position.</summary>
    public int DefaultAreaId { get; set; }

    /// <summary>The scene a null scene name means; the active scene's name when not set.</summary>
    public Func<string> CurrentSceneName { get; set; } = () => SceneSystem.Active.Name;

    public void AddArea(string sceneName, int areaId, Bounds box, int wayPointId) => m_areas.Add((sceneName, areaId, box, wayPointId));

    public int GetAreaId(Vector3 position, string? sceneName)
    {
        var scene = sceneName ?? CurrentSceneName();
        foreach (var a in m_areas)
            if (a.scene == scene && a.box.Contains(position)) return a.areaId;
        return DefaultAreaId;
    }

    public int GetWayPointID(int areaId)
    {
        var scene = CurrentSceneName();
        foreach (var a in m_areas)
            if (a.areaId == areaId && a.scene == scene) return a.wayPointId;
        return -1;
    }

    internal static void ResetForTests() => s_instance = null;
}
