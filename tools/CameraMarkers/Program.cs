using System.Numerics;
using Engine;
using Engine.Desktop;

// Draws red marker cubes at known points and checks that each lies in the drawn image within 2 px of where
// Camera.WorldToScreenPoint puts it (rows from the bottom): a full-screen camera, a half-width viewport, and a
// camera drawing into a render texture that is read back. Run under a display: xvfb-run -a dotnet run --project
// tools/CameraMarkers -- OUT_DIR. Exits 1 when a marker is missing or off.
var outDir = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(outDir);
using var host = new DesktopHost(new HostConfig { WindowWidth = 640, WindowHeight = 360, WindowTitle = "camera markers" });

var red = new Material(Shaders.ByName("Mobile/Diffuse"), "marker");
red.SetColor("_Color", new Color(1, 0, 0, 1));
Vector3[] points = [new(0, 0, 0), new(-3, 1.5f, 2), new(2.5f, -1, 4), new(-1, -1.2f, -2), new(3, 1.5f, 1)];
foreach (var p in points)
{
    var cube = new SceneObject("marker");
    cube.Transform.Position = p;
    var r = cube.Add<MeshRenderer>();
    r.SharedMesh = Mesh.Box(new Vector3(0.25f));
    r.SharedMaterial = red;
}

var camObj = new SceneObject("camera");
camObj.Transform.Position = new Vector3(0.5f, 0.3f, -10);
camObj.Transform.EulerAngles = new Vector3(2, -3, 0);
var cam = camObj.Add<Camera>();
cam.Clear = CameraClear.Solid;
cam.Background = new Color(0, 0, 0, 1);
cam.FieldOfView = 40;

int failures = 0;

// Full screen, then the right half of the screen.
foreach (var (name, rect) in new[] { ("full", new Rect(0, 0, 1, 1)), ("half", new Rect(0.5f, 0, 0.5f, 1)) })
{
    cam.Rect = rect;
    cam.ResetAspect();
    string file = Path.Combine(outDir, $"markers-{name}.png");
    host.Run(4, file);
    var img = PngCodec.Decode(File.ReadAllBytes(file), 4);
    // PNG rows run top down; screen rows bottom up.
    failures += Check(name, cam, img.Width, img.Height, (x, y) => Pixel(img.Pixels, img.Width, x, img.Height - 1 - y));
}

// A 256 × 256 render texture, read back.
var rt = new RenderTexture(256, 256, 24);
cam.Rect = new Rect(0, 0, 1, 1);
cam.TargetTexture = rt;
cam.ResetAspect();
host.Run(4);
var back = new Engine.Texture2D(256, 256);
if (!rt.ReadPixels(back))
{
    Console.WriteLine("render texture: the drawn pixels could not be read back");
    failures++;
}
else
{
    File.WriteAllBytes(Path.Combine(outDir, "markers-texture.png"), back.EncodeToPNG());
    failures += Check("texture", cam, 256, 256, (x, y) => back.GetPixel(x, y) is var c ? (c.R8, c.G8, c.B8) : default);
}

Console.WriteLine(failures == 0 ? "camera markers ok" : $"camera markers: {failures} off or missing");
return failures == 0 ? 0 : 1;

static (byte, byte, byte) Pixel(byte[] rgba, int width, int x, int y)
{
    int i = (y * width + x) * 4;
    return (rgba[i], rgba[i + 1], rgba[i + 2]);
}

// The centroid of the red pixels within 20 px of where the camera puts each marker.
int Check(string name, Camera camera, int width, int height, Func<int, int, (byte R, byte G, byte B)> at)
{
    int bad = 0;
    foreach (var p in points)
    {
        var s = camera.WorldToScreenPoint(p);
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)s.Y - 20; y <= (int)s.Y + 20; y++)
            for (int x = (int)s.X - 20; x <= (int)s.X + 20; x++)
            {
                if (x < 0 || y < 0 || x >= width || y >= height) continue;
                var (r, g, b) = at(x, y);
                if (r > 50 && g < 40 && b < 40) { sx += x + 0.5; sy += y + 0.5; n++; }
            }
        if (n == 0) { Console.WriteLine($"{name}: the marker at {p} is not near ({s.X:0.#}, {s.Y:0.#})"); bad++; continue; }
        double dx = sx / n - s.X, dy = sy / n - s.Y;
        bool ok = Math.Sqrt(dx * dx + dy * dy) <= 2;
        Console.WriteLine($"{name}: marker at {p}: expected ({s.X:0.0}, {s.Y:0.0}), drawn ({sx / n:0.0}, {sy / n:0.0}){(ok ? "" : " — off")}");
        if (!ok) bad++;
    }
    return bad;
}
