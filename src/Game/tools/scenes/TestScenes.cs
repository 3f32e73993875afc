/*
 * Maps scene names to builders and holds the helpers they share. Register hands the scene system a
 * callback, and Build runs when that callback is invoked, not at registration. Each case of Build
 * first calls Stage for camera, sun and floor, then adds what its own test needs. Tinted is also
 * used by the other test scenes for their materials.
 */
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>
/// The developers' test scenes the client opens by name (<c>--scene NAME</c>) in place of the login screen: the
/// load test's buttons, the look-development stage with a character, lights and the tone-curve tool, the
/// navigation test with its overview map and walker, and the small test world loading its cells round a walker.
/// </summary>
public static class TestScenes
{
    /// <summary>
    /// A new scene needs its constant here, an entry in Names and a case in Build; without the
    /// entry IsKnown rejects it, and without the case Build only logs the name.
    /// </summary>
    public const string NavTest = "nav-test";
    public const string LookDev = "lookdev";
    public const string LoadTest = "loadtest";
    public const string SmallWorld = "small-world";

    public static string[] Names => [NavTest, LookDev, LoadTest, SmallWorld];

    /// <summary>
    /// The match is exact, case included, and null is answered with false.
    /// </summary>
    public static bool IsKnown(string? name) => name != null && Names.Contains(name);

    /// <summary>Registers the scene of that name with the scene system; its name as the scene system knows it.</summary>
    public static string Register(string name)
    {
        // The prefixed name is for the scene system only; Build gets the bare name, since its
        // cases compare against the constants.
        string scene = "test:" + name;
        SceneSystem.Register(scene, _ => Build(name));
        return scene;
    }

    public static void Build(string name)
    {
        Log.Info($"test scene: {name}");
        switch (name)
        {
            case LoadTest:
                Stage(new Vector3(0, 2, -8), new Color(0.1f, 0.1f, 0.13f));
                new SceneObject("LoadTest").Add<TestLoadPerformance>();
                break;
            case LookDev:
                Stage(new Vector3(0, 1.4f, -4.5f), new Color(0.12f, 0.12f, 0.14f));
                Character(new Vector3(-1.2f, 0, 0));
                // A second, weaker light beside the one Stage adds, turned to another side so the
                // character's shaded parts get some light.
                var fill = new SceneObject("Fill Light");
                fill.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2.5f, 0.6f, 0);
                fill.Add<Light>().Intensity = 0.4f;
                var tool = new SceneObject("ToneCurveTool").Add<ACESfitDemo>();
                tool.debugFit = true;
                break;
            case NavTest:
                Stage(new Vector3(0, 30, -40), new Color(0.1f, 0.12f, 0.1f));
                NavTestScene.Build();
                break;
            case SmallWorld:
                Stage(new Vector3(0, 40, -60), new Color(0.1f, 0.1f, 0.13f));
                SmallWorldScene.Build();
                break;
        }
    }

    internal static Camera Stage(Vector3 cameraAt, Color background)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = cameraAt;
        var cam = camera.Add<Camera>();
        cam.Clear = CameraClear.Solid;
        cam.Background = background;
        // A high camera looks down at the origin, a low one at a point 1 above it: nav-test at
        // height 30 aims at 0, lookdev at 1.4 aims at 1.
        camera.Transform.LookAt(new Vector3(0, cameraAt.Y > 10 ? 0 : 1, 0));
        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0);
        sun.Add<Light>();
        var floor = new SceneObject("Floor") { Layer = 21 };
        floor.Add<MeshRenderer>().SharedMesh = Mesh.Plane(40, 40);
        floor.Get<MeshRenderer>()!.SharedMaterial = Tinted("floor", new Color(0.42f, 0.42f, 0.45f));
        // The mesh is only drawn; the thin collider, as wide as the plane, is what physics can
        // meet.
        floor.Add<BoxCollider>().Size = new Vector3(40, 0.02f, 40);
        return cam;
    }

    internal static Material Tinted(string name, Color colour)
    {
        // Each call makes a material of its own, so colouring one object leaves the others as they
        // are, even under the same name.
        var m = new Material(Shaders.ByName("Mobile/Diffuse"), name);
        m.SetColor("_Color", colour);
        return m;
    }

    /// <summary>
    /// Places the humanoid template, or a plain box when it does not load, so the look-development
    /// scene still has something to light.
    /// </summary>
    private static void Character(Vector3 at)
    {
        const string path = "Assets/Res/art/characters/humanoid/humanoid.tmpl";
        if (Assets.Load<ObjectTemplate>(path) is { } t)
        {
            var o = SceneObject.Instantiate(t);
            o.Transform.Position = at;
            // Half a turn about the vertical axis.
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            return;
        }
        Log.Warning($"test scene: {path} did not load; a box stands in for the character");
        var box = new SceneObject("Character");
        // Raised by half the box's height of 1.8, so that it stands on the given point instead of
        // sinking into the floor.
        box.Transform.Position = at + new Vector3(0, 0.9f, 0);
        box.Add<MeshRenderer>().SharedMesh = Mesh.Box(new Vector3(0.5f, 1.8f, 0.3f));
        box.Get<MeshRenderer>()!.SharedMaterial = Tinted("character", new Color(0.8f, 0.6f, 0.5f));
    }
}
