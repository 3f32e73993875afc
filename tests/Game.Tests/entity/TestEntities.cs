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

    /// <summary>
    /// A humanoid's animator with clips of one second: the run states follow the animator bools "run01" and
    /// "run02", "RunStop" plays "run01Stop", which returns to "idle01" at its end; four layers as the content has.
    /// </summary>
    public static Animator Humanoid(SceneObject obj, params string[] extraStates)
    {
        var ani = obj.Add<Animator>();
        string[] names = ["idle01", "idle02", "run01", "run02", "run01Stop", .. extraStates];
        foreach (var n in names) ani.Clips.Add(new AnimationClip(n, 1, n is not ("run01Stop" or "die01")));
        static AnimatorController.Condition If(string p) => new(p, "if", 0);
        ani.Controller = new AnimatorController
        {
            Parameters = [new("run01", "bool", 0), new("run02", "bool", 0), new("RunStop", "bool", 0)],
            Layers =
            [
                new("Base", 1, "idle01", names.Select(n => new AnimatorController.StateDef(n, "", "", 1, n != "run01Stop")).ToArray(),
                [
                    new("any", "run01", 0.05f, null, [If("run01")]),
                    new("any", "run02", 0.05f, null, [If("run02")]),
                    new("run01", "run01Stop", 0.05f, null, [If("RunStop")]),
                    new("run01Stop", "idle01", 0.05f, 1, []),
                ]),
                new("Move", 0, "", [], []), new("Action", 0, "", [], []), new("NoMask", 0, "", [], []),
            ],
        };
        return ani;
    }
}
