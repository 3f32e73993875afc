using System.Numerics;
using Engine;
using Game.Ui;

namespace Benchmarks;

/// <summary>
/// The busy HUD the HUD frame benchmarks draw, built in the current context: 40 monster plates from the shipped
/// plate template (a 3-D name with its shadow, a 3-D HP bar over its back, the selection mark shown) and the
/// main-city HUD in a 1280 × 720 overlay canvas (joystick base and thumb, 4 buttons with labels, 2 bars, 5 chat
/// lines, 30 mini-map markers and the marquee), every image an atlas sprite; and the main camera, which
/// <see cref="MoveCamera"/> sways one step a frame. The host must read the repository's loose content.
/// </summary>
internal sealed class HudScene
{
    public const int Plates = 40;
    public const string Atlas = "Assets/Res/ui/atlas/hud.atlas";

    private int m_frame;

    public required Camera Camera { get; init; }
    public required IReadOnlyList<SceneObject> PlateObjects { get; init; }
    public required Canvas Hud { get; init; }

    /// <summary>The content folder a host needs for the plate template and the atlas.</summary>
    public static string ContentRoot => Path.Combine(WorldWalk.RepositoryRoot(), "content");

    public static HudScene Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>()!;
        var template = Assets.Load<ObjectTemplate>(UIHudManager.TemplatePath("HUD/UIMonsterHud"))
            ?? throw new InvalidOperationException("the monster plate template did not load");
        var plates = new List<SceneObject>();
        for (int i = 0; i < Plates; i++)
        {
            var plate = SceneObject.Instantiate(template);
            plate.Name = "Plate" + i;
            plate.Transform.Position = new Vector3(i % 8 * 3 - 10.5f, 0, 8 + i / 8 * 4);
            plate.Transform.LocalScale = new Vector3(0.15f);
            var name = plate.Transform.FindPath("Main/Name")!.Object.Get<Text3D>()!;
            name.text = "Monster " + i;
            name.shadowOffset = new Vector2(0.4f, -0.4f);
            plate.Transform.FindPath("Main/HP")!.Object.Get<Slider3D>()!.value = 0.5f;
            plate.Transform.FindPath("Main/HP/Select")!.Object.Activate(true);
            plates.Add(plate);
        }

        var font = new UiFont("hud", 32, 16);
        var hud = UiRect.CreateObject("HUD");
        var canvas = hud.Object.Add<Canvas>()!;
        UiRect Place(string n, float x, float y, float w, float h)
        {
            var r = UiRect.CreateObject(n, hud.Transform);
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SizeDelta = new Vector2(w, h);
            r.AnchoredPosition = new Vector2(x, y);
            return r;
        }
        void Image(string n, string sprite, float x, float y, float w, float h, UiImageType type = UiImageType.Simple)
        {
            var image = Place(n, x, y, w, h).Object.Add<UiImage>()!;
            image.Sprite = Assets.Load<Sprite>(Atlas + "#" + sprite) ?? throw new InvalidOperationException($"no atlas sprite {sprite}");
            image.Type = type;
        }
        void Label(string n, string t, float x, float y, float w)
        {
            var text = Place(n, x, y, w, 24).Object.Add<UiText>()!;
            text.Font = font;
            text.FontSize = 18;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Text = t;
        }
        Image("JoystickBack", "joystick_base", 160, 160, 180, 180);
        Image("JoystickThumb", "joystick_thumb", 160, 160, 80, 80);
        for (int i = 0; i < 4; i++)
        {
            Image("Button" + i, "btn_round", 900 + i * 95, 110 + i % 2 * 60, 80, 80);
            Label("ButtonText" + i, "Skill " + i, 900 + i * 95, 110 + i % 2 * 60, 80);
        }
        for (int i = 0; i < 2; i++)
        {
            Image("BarBack" + i, "bar_back", 200, 690 - i * 30, 300, 22, UiImageType.Sliced);
            Image("BarFill" + i, "bar_fill", 200, 690 - i * 30, 290, 16, UiImageType.Sliced);
        }
        for (int i = 0; i < 5; i++) Label("Chat" + i, "[World] player" + i + ": hello there", 420, 300 - i * 26, 480);
        for (int i = 0; i < 30; i++) Image("Marker" + i, "marker", 1110 + i % 6 * 22, 540 + i / 6 * 22, 12, 12);
        Label("Marquee", "The city gates open at dawn.", 640, 640, 600);
        var scene = new HudScene { Camera = camera, PlateObjects = plates, Hud = canvas };
        scene.MoveCamera();
        return scene;
    }

    /// <summary>One step of the camera's sway across the plates.</summary>
    public void MoveCamera()
    {
        var t = Camera.Transform;
        t.Position = new Vector3(MathF.Sin(m_frame++ * 0.01f) * 3, 9, -6);
        t.Rotation = Rotations.LookRotation(new Vector3(0, 0, 16) - t.Position);
    }
}
