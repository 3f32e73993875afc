using System.Numerics;
using Engine;

namespace Client;

/// <summary>
/// A small lit stage in the first scene until the game's own scenes load: the main camera at (0, 1, −5)
/// looking along +Z at a grey floor and a red cube on its right, so a screenshot shows what the camera sees.
/// </summary>
public static class CameraPreview
{
    public static void Create()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 1, -5);
        var cam = camera.Add<Camera>();
        cam.Clear = CameraClear.Solid;
        cam.Background = new Engine.Color(0.08f, 0.09f, 0.12f);

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 3);
        floor.Add<MeshRenderer>().SharedMesh = Mesh.Plane(12, 6);
        floor.Get<MeshRenderer>()!.SharedMaterial = Tinted("floor", new Engine.Color(0.45f, 0.45f, 0.48f));

        var cube = new SceneObject("Red Cube");
        cube.Transform.Position = new Vector3(1.6f, 0.25f, 1);
        cube.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        cube.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        cube.Get<MeshRenderer>()!.SharedMaterial = Tinted("red", new Engine.Color(0.9f, 0.1f, 0.1f));
        cube.Add<BoxCollider>();
    }

    private static Material Tinted(string name, Engine.Color colour)
    {
        var m = new Material(Shaders.ByName("Mobile/Diffuse"), name);
        m.SetColor("_Color", colour);
        return m;
    }
}
