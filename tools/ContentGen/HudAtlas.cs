using static ContentGen.UiAtlasFamily;

namespace ContentGen;

/// <summary>
/// The HUD's atlas ("hud.atlas" beside the common one): joystick base, thumb and arrow, the round skill button,
/// the red dot, bar back and fill, the plate's frame, bar and selection mark, the map marker and the frame the
/// mini map, marquee strip and chat box share. Sprites are light so the templates' colours tint them.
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
        new("joystick_base", 0, 0, 64, 64, [0, 0, 0, 0], new(Fill: Rgba(255, 255, 255, 90), Edge: White, EdgeWidth: 3, Radius: 32)),
        new("joystick_thumb", 64, 0, 40, 40, [0, 0, 0, 0], new(Fill: White, Edge: Grey, EdgeWidth: 2, Radius: 20)),
        new("joystick_arrow", 104, 0, 24, 24, [0, 0, 0, 0], new(Fill: White, Edge: White, EdgeWidth: 0, Radius: 0, Arrow: true)),
        new("btn_round", 0, 64, 48, 48, [0, 0, 0, 0], new(Fill: White, Edge: Grey, EdgeWidth: 3, Radius: 24)),
        new("red_dot", 48, 64, 16, 16, [0, 0, 0, 0], new(Fill: White, Edge: Rgba(255, 230, 230, 255), EdgeWidth: 1, Radius: 8)),
        new("marker", 64, 64, 12, 12, [0, 0, 0, 0], new(Fill: White, Edge: Grey, EdgeWidth: 1, Radius: 6)),
        new("select_mark", 76, 64, 24, 24, [0, 0, 0, 0], new(Fill: Rgba(255, 255, 255, 0), Edge: White, EdgeWidth: 3, Radius: 4)),
        new("frame", 100, 64, 28, 28, [8, 8, 8, 8], new(Fill: White, Edge: Grey, EdgeWidth: 2, Radius: 6)),
        new("bar_back", 0, 112, 48, 10, [4, 4, 4, 4], new(Fill: White, Edge: Grey, EdgeWidth: 1, Radius: 4)),
        new("bar_fill", 48, 112, 48, 10, [4, 4, 4, 4], new(Fill: White, Edge: Rgba(220, 220, 220, 255), EdgeWidth: 1, Radius: 4)),
        new("plate_back", 96, 112, 32, 8, [3, 3, 3, 3], new(Fill: White, Edge: Rgba(40, 40, 40, 255), EdgeWidth: 1, Radius: 2)),
        new("plate_fill", 96, 120, 32, 8, [3, 3, 3, 3], new(Fill: White, Edge: White, EdgeWidth: 0, Radius: 2)),
    ];
}
