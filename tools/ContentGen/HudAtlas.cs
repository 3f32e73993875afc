using static ContentGen.UiAtlasFamily;

namespace ContentGen;

/// <summary>
/// The HUD's atlas ("hud.atlas" beside the common one): joystick base, thumb and arrow, the round skill button,
/// the red dot, bar back and fill, the plate's frame, bar and selection mark, the map marker and the frame the
/// mini map, marquee strip and chat box share. Sprites are light so the templates' colours tint them,
/// with a pixel of space between them so filtering never picks up a neighbour's edge.
/// </summary>
public static class HudAtlas
{
    public const string Name = "hud";
    public const int Size = 128;
    public const string File = Folder + "/" + Name + ".atlas";

    /// <summary>The asset path a template names for one of the sprites.</summary>
    public static string Path(string sprite) => File + "#" + sprite;

    private static readonly uint White = Rgba(255, 255, 255, 255);
    private static readonly uint Grey = Rgba(150, 150, 160, 255);

    public static readonly Sprite[] Sprites =
    [
        new("joystick_base", 1, 1, 62, 62, [0, 0, 0, 0], new(Fill: Rgba(255, 255, 255, 90), Edge: White, EdgeWidth: 3, Radius: 31)),
        new("joystick_thumb", 65, 1, 38, 38, [0, 0, 0, 0], new(Fill: White, Edge: Grey, EdgeWidth: 2, Radius: 19)),
        new("joystick_arrow", 105, 1, 22, 22, [0, 0, 0, 0], new(Fill: White, Edge: White, EdgeWidth: 0, Radius: 0, Arrow: true)),
        new("btn_round", 1, 65, 46, 46, [0, 0, 0, 0], new(Fill: White, Edge: Grey, EdgeWidth: 3, Radius: 23)),
        new("red_dot", 49, 65, 14, 14, [0, 0, 0, 0], new(Fill: White, Edge: Rgba(255, 230, 230, 255), EdgeWidth: 1, Radius: 7)),
        new("marker", 65, 65, 10, 10, [0, 0, 0, 0], new(Fill: White, Edge: Grey, EdgeWidth: 1, Radius: 5)),
        new("select_mark", 77, 65, 22, 22, [0, 0, 0, 0], new(Fill: Rgba(255, 255, 255, 0), Edge: White, EdgeWidth: 3, Radius: 4)),
        new("frame", 101, 65, 26, 26, [8, 8, 8, 8], new(Fill: White, Edge: Grey, EdgeWidth: 2, Radius: 6)),
        new("bar_back", 1, 113, 46, 8, [3, 3, 3, 3], new(Fill: White, Edge: Grey, EdgeWidth: 1, Radius: 4)),
        new("bar_fill", 49, 113, 46, 8, [3, 3, 3, 3], new(Fill: White, Edge: Rgba(220, 220, 220, 255), EdgeWidth: 1, Radius: 4)),
        new("plate_back", 97, 113, 30, 6, [3, 3, 3, 3], new(Fill: White, Edge: Rgba(40, 40, 40, 255), EdgeWidth: 1, Radius: 2)),
        new("plate_fill", 97, 121, 30, 6, [3, 3, 3, 3], new(Fill: White, Edge: White, EdgeWidth: 0, Radius: 2)),
    ];
}
