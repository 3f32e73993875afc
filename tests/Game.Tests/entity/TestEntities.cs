using System.Numerics;
using System.Reflection;
using Engine;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>Entities for view tests: in the world without a script module behind them.</summary>
internal static class TestEntities
{
    private static readonly FieldInfo s_inWorld = typeof(Game.Net.Entity).GetField("_inWorld", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static T InWorld<T>(this T entity) where T : Game.Net.Entity
    {
        s_inWorld.SetValue(entity, true);
        return entity;
    }

    /// <summary>A ground box on the ground layer with its top at height 0.</summary>
    public static void Ground()
    {
        var ground = new SceneObject("ground") { Layer = 21 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    /// <summary>The main camera, behind the origin and looking along +Z.</summary>
    public static Camera MainCamera()
    {
        var cam = new SceneObject("camera").Add<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Object.Tag = "MainCamera";
        return cam;
    }
}
