/*
 * Build creates the visible yard and walls, adds a nav mesh made from matching boxes, then wires
 * the map, keyboard mover and camera to the walker. The route is searched last, since it needs
 * both the nav mesh and the walker's position. The walker is returned even when no route is found;
 * that case is just logged.
 */
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>
/// The navigation test scene's content: a 64 by 64 yard with two walls, the walker with its map, camera and keyboard
/// mover, and one route across the yard computed on the yard's nav mesh and handed to the walker as its route.
/// </summary>
public static class NavTestScene
{
    public const float Size = 64;

    public static TestNavigation Build()
    {
        var yard = new SceneObject("Yard");
        yard.Transform.Position = new Vector3(Size / 2, 0.01f, Size / 2);
        yard.Add<MeshRenderer>().SharedMesh = Mesh.Plane(Size, 8);
        yard.Get<MeshRenderer>()!.SharedMaterial = TestScenes.Tinted("yard", new Color(0.36f, 0.42f, 0.34f));
        // The walls span Z 12 to 48 and 16 to 52, so both cut the straight diagonal from (8, 8) to
        // (56, 56) and the route has to bend round them.
        foreach (var (at, size) in new[] { (new Vector3(20, 1.5f, 30), new Vector3(2, 3, 36)), (new Vector3(42, 1.5f, 34), new Vector3(2, 3, 36)) })
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = at;
            wall.Add<MeshRenderer>().SharedMesh = Mesh.Box(size);
            wall.Get<MeshRenderer>()!.SharedMaterial = TestScenes.Tinted("wall", new Color(0.55f, 0.45f, 0.35f));
            wall.Add<BoxCollider>().Size = size;
        }
        // The nav mesh is built from these boxes, not from the scene objects, so a wall moved or
        // resized above must be changed here too. The floor box is 1 high and centred at -0.5,
        // which puts its top at height 0.
        var floorData = NavBuilder.Build(
            [NavSource.Box(new Vector3(Size, 1, Size), Matrix4x4.CreateTranslation(Size / 2, -0.5f, Size / 2)),
             NavSource.Box(new Vector3(2, 3, 36), Matrix4x4.CreateTranslation(20, 1.5f, 30)),
             NavSource.Box(new Vector3(2, 3, 36), Matrix4x4.CreateTranslation(42, 1.5f, 34))],
            Bounds.FromMinMax(new Vector3(0, -2, 0), new Vector3(Size, 6, Size)), NavBuildSettings.Default);
        if (floorData != null) NavMesh.Add(floorData);

        var mapObj = new SceneObject("SimpleMapUI");
        var map = mapObj.Add<SimpleMapUI>();
        // Map width and draw size are equal, so one map unit is one screen pixel.
        map.m_mapWidth = 560;
        map.m_mapHeight = 560;
        map.m_drawSize = 560;
        map.m_offset = new Vector3(700, 60, 0);
        map.CreateWidgets(mapObj.Transform);

        var walkerObj = new SceneObject("TestNavigation");
        walkerObj.Transform.Position = new Vector3(8, 0.5f, 8);
        var walker = walkerObj.Add<TestNavigation>();
        walker.m_mapUI = map;
        walker.m_worldWidth = Size;
        walker.m_worldHeight = Size;
        walker.m_navController = walkerObj.Add<NavController>();
        var cam = new SceneObject("NavCamera").Add<NavCamera>();
        // NavCamera does nothing while its target is null. The distance of 60 lies within the 5 to
        // 100 that its zoom allows.
        cam.m_target = walkerObj.Transform;
        cam.m_distance = 60;
        cam.m_pitch = 55;
        cam.m_yaw = 20;

        var target = new Vector3(56, 0, 56);
        var path = new NavPath();
        if (NavMesh.FindPath(walkerObj.Transform.Position, target, NavAreas.AllAreas, path))
        {
            var corners = new List<Vector3>(path.Corners.ToArray());
            walker.MoveToPointWithPathFinding(target, corners, 1, ok => Log.Info($"nav test: the walker's route finished {ok}"), true, false);
            Log.Info($"nav test: a route of {corners.Count} points from (8, 8) to (56, 56)");
            // Raised by 0.3 so the drawn line clears the yard's surface at 0.01.
            var line = corners.Select(c => c + new Vector3(0, 0.3f, 0)).ToArray();
            DebugDraw.SetPolyline("nav-test route", line, new Color(1, 1, 0));
        }
        else Log.Error("nav test: the yard's nav mesh gave no route");
        return walker;
    }
}
