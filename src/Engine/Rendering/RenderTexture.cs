using System.Runtime.CompilerServices;

namespace Engine;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel with alpha.</summary>
    RGBA8,
    /// <summary>16-bit colour without alpha.</summary>
    RGB565,
    /// <summary>16-bit float per channel with alpha.</summary>
    RGBAHalf,
    /// <summary>32-bit float per channel with alpha.</summary>
    RGBAFloat,
    /// <summary>Packed float colour without alpha (11, 11 and 10 bits).</summary>
    R11G11B10F,
    /// <summary>One 16-bit float channel.</summary>
    RHalf,
}

/// <summary>
/// A texture cameras draw into. The desktop host keeps a GPU render target of the same size for it; the
/// headless host records what each render drew (<see cref="Draws"/>), so tests see what it would show.
/// Temporary ones are rented and returned, and reused by size, depth and format.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    private static readonly ConditionalWeakTable<EngineContext, List<RenderTexture>> s_free = new();
    private const int MaxFreeTemporaries = 16;

    private readonly List<Renderer> m_draws = new();

    /// <param name="depth">Depth buffer bits: 0, 16 or 24 (another value takes the next of those).</param>
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.RGBA8) : base("RenderTexture")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture of {width}×{height} pixels has no pixels");
        Width = width;
        Height = height;
        Depth = depth <= 0 ? 0 : depth <= 16 ? 16 : 24;
        Format = format;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Depth buffer bits: 0, 16 or 24.</summary>
    public int Depth { get; }
    public RenderTextureFormat Format { get; }

    /// <summary>Sampled with bilinear filtering (else the nearest texel).</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Rented through <see cref="RentTemporary"/> and not yet returned.</summary>
    public bool IsRented { get; private set; }

    /// <summary>Renders drawn into it so far.</summary>
    public int RenderCount { get; private set; }

    /// <summary>The renderers the last render drew into it, in the camera's order of visibility.</summary>
    public IReadOnlyList<Renderer> Draws => m_draws;

    /// <summary>The camera of the last render; null before the first.</summary>
    public Camera? LastCamera { get; private set; }

    /// <summary>Whether the device can draw into a texture of <paramref name="format"/>.</summary>
    public static bool Supports(RenderTextureFormat format) => DeviceProfile.SupportsTarget(format);

    /// <summary>
    /// A texture of the given size, depth and format, reused from the returned ones when one matches. A
    /// format the device lacks falls back to RGBA8.
    /// </summary>
    public static RenderTexture RentTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.RGBA8)
    {
        if (!Supports(format)) format = RenderTextureFormat.RGBA8;
        int bits = depth <= 0 ? 0 : depth <= 16 ? 16 : 24;
        var free = Free(EngineContext.Current);
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var t = free[i];
            if (!IsAlive(t)) { free.RemoveAt(i); continue; }
            if (t.Width != width || t.Height != height || t.Depth != bits || t.Format != format) continue;
            free.RemoveAt(i);
            t.IsRented = true;
            Count(1);
            return t;
        }
        Count(1);
        return new RenderTexture(width, height, bits, format) { Name = "TempBuffer", IsRented = true };
    }

    /// <summary>Gives a rented texture back for reuse; a texture not rented, or returned twice, is left alone.</summary>
    public static void ReturnTemporary(RenderTexture? texture)
    {
        if (!IsAlive(texture) || !texture.IsRented) return;
        texture.IsRented = false;
        Count(-1);
        texture.m_draws.Clear();
        texture.LastCamera = null;
        var free = Free(EngineContext.Current);
        free.Add(texture);
        // The oldest returned ones go when too many wait.
        while (free.Count > MaxFreeTemporaries)
        {
            Destroy(free[0]);
            free.RemoveAt(0);
        }
    }

    private static List<RenderTexture> Free(EngineContext ctx) => s_free.GetValue(ctx, _ => new List<RenderTexture>());

    private sealed class Balance
    {
        public int Rented;
    }

    private static readonly ConditionalWeakTable<EngineContext, Balance> s_balance = new();

    /// <summary>Temporary textures rented in the current context and not yet returned: what a frame's work leaves out.</summary>
    public static int RentedTemporaries => s_balance.GetValue(EngineContext.Current, _ => new Balance()).Rented;

    private static void Count(int delta) => s_balance.GetValue(EngineContext.Current, _ => new Balance()).Rented += delta;

    /// <summary>
    /// Copies what was drawn into <paramref name="destination"/> (from its bottom-left, clipped to both sizes);
    /// false where no drawing device keeps pixels (the headless host) or the copy failed.
    /// </summary>
    public bool ReadPixels(Texture2D destination)
    {
        var read = RenderWorld.Of(m_context).ReadTarget;
        if (read is null || !IsAlive(destination)) return false;
        var pixels = read(this);
        if (pixels is null) return false;
        var (rgba, w, h) = pixels.Value;
        int cw = Math.Min(w, destination.Width), ch = Math.Min(h, destination.Height);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                int i = (y * w + x) * 4;
                destination.SetPixel(x, y, new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f));
            }
        destination.Apply();
        return true;
    }

    /// <summary>
    /// Copies this picture into <paramref name="destination"/>, scaled to its size; false where no drawing device
    /// keeps pixels (the headless host, which copies the record of what was drawn instead).
    /// </summary>
    public bool CopyTo(RenderTexture destination)
    {
        if (!IsAlive(destination) || ReferenceEquals(destination, this)) return false;
        destination.m_draws.Clear();
        destination.m_draws.AddRange(m_draws);
        destination.LastCamera = LastCamera;
        var copy = RenderWorld.Of(m_context).CopyTarget;
        return copy is not null && copy(this, destination);
    }

    internal void Record(Camera camera, IReadOnlyList<Renderer> drawn)
    {
        m_draws.Clear();
        for (int i = 0; i < drawn.Count; i++) m_draws.Add(drawn[i]);
        LastCamera = camera;
        RenderCount++;
    }
}
