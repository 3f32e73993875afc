using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the screen-overlay canvases over the 3-D view: images as textured or filled rectangles, texts in the
/// overlay's face, and routes left clicks to the UI's buttons. Textures are uploaded once per version.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    private readonly List<UiDrawItem> m_items = new();
    private readonly Dictionary<Engine.Texture2D, (Raylib_cs.Texture2D Gpu, int Version)> m_textures = new(ReferenceEqualityComparer.Instance);

    public void Draw(OverlayFont font)
    {
        UiDrawList.Collect(m_items);
        if (m_items.Count == 0) return;
        var height = Raylib.GetScreenHeight();
        foreach (var item in m_items)
        {
            var r = item.ScreenRect;
            // Screen rects are y-up; Raylib draws y-down from the top.
            var dest = new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height);
            var tint = new Raylib_cs.Color(item.Color.R8, item.Color.G8, item.Color.B8, item.Color.A8);
            if (item.Text != null)
            {
                font.DrawCentered(item.Text, dest, item.FontSize, tint);
                continue;
            }
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            if (item.Texture != null && Upload(item.Texture) is { } gpu)
            {
                var s = item.SourceRect ?? new Engine.Rect(0, 0, item.Texture.Width, item.Texture.Height);
                var source = new Rectangle(s.X, item.Texture.Height - s.Y - s.Height, s.Width, s.Height);
                Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0, tint);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, tint);
            }
        }
    }

    private Raylib_cs.Texture2D? Upload(Engine.Texture2D texture)
    {
        if (m_textures.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Gpu;
        if (known.Gpu.Id != 0) Raylib.UnloadTexture(known.Gpu);
        var png = texture.EncodeToPNG();
        var image = Raylib.LoadImageFromMemory(".png", png);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        m_textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>A left press goes to the button under the pointer.</summary>
    public static void RouteClicks()
    {
        if (!Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) return;
        var p = Raylib.GetMousePosition();
        var button = UiDrawList.Click(new Vector2(p.X, Raylib.GetScreenHeight() - p.Y));
        if (button != null) Log.Info($"UI: clicked \"{button.Object.Name}\"");
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in m_textures.Values) Raylib.UnloadTexture(gpu);
        m_textures.Clear();
    }
}
