using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The last rendered screen image of a context, RGBA rows from the bottom up. The desktop host fills it
/// after drawing; without a window it stays filled with the clear colour of the screen's size.
/// </summary>
public sealed class ScreenFrame
{
    private static readonly ConditionalWeakTable<EngineContext, ScreenFrame> s_frames = new();

    private byte[] m_rgba = Array.Empty<byte>();
    private readonly EngineContext m_context;
    private int m_grabbedFrame = -1;

    /// <summary>Reads the drawn image (RGBA, rows from the top down); set by a host with a window.</summary>
    public Func<(byte[] rgba, int width, int height)>? Source { get; set; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    public static ScreenFrame Current => s_frames.GetValue(EngineContext.Current, c => new ScreenFrame(c));

    private ScreenFrame(EngineContext context)
    {
        m_context = context;
        Clear(context.Config.WindowWidth, context.Config.WindowHeight, context.Config.ClearColor);
    }

    /// <summary>Takes the drawn image from the source once a frame, when there is a source.</summary>
    public void Refresh()
    {
        if (Source == null || m_grabbedFrame == m_context.Time.FrameCount) return;
        m_grabbedFrame = m_context.Time.FrameCount;
        try
        {
            var (rgba, w, h) = Source();
            SetFromTopDown(rgba, w, h);
        }
        catch (Exception ex) { Log.Error($"The screen image could not be read: {ex.Message}"); }
    }

    /// <summary>Fills the frame with one colour.</summary>
    public void Clear(int width, int height, Color color)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        m_rgba = new byte[Width * Height * 4];
        for (int i = 0; i < m_rgba.Length; i += 4)
        {
            m_rgba[i] = color.R8;
            m_rgba[i + 1] = color.G8;
            m_rgba[i + 2] = color.B8;
            m_rgba[i + 3] = color.A8;
        }
    }

    /// <summary>Takes a drawn image (RGBA, rows from the top down as graphics libraries read them).</summary>
    public void SetFromTopDown(byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) { Log.Error("Screen image is shorter than its size."); return; }
        Width = width;
        Height = height;
        m_rgba = new byte[width * height * 4];
        int stride = width * 4;
        for (int y = 0; y < height; y++) Buffer.BlockCopy(rgba, y * stride, m_rgba, (height - 1 - y) * stride, stride);
    }

    /// <summary>The pixel at (x, y) from the bottom-left; black outside the frame.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Black;
        int i = (y * Width + x) * 4;
        return new Color(m_rgba[i] / 255f, m_rgba[i + 1] / 255f, m_rgba[i + 2] / 255f, m_rgba[i + 3] / 255f);
    }
}
