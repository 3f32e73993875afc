namespace Engine;

/// <summary>
/// A camera of the device. The desktop has none of its own: its frames are PNG files of a folder
/// (<see cref="FrameFolder"/>) or pictures a test hands in (<see cref="ShowFrame"/>), and a device exists only while
/// one of the two gives frames. A playing camera shows the newest frame in <see cref="Texture"/>.
/// </summary>
public sealed class DeviceCamera
{
    /// <summary>The folder whose PNG files are the camera's frames, in name order; null for none.</summary>
    public static string? FrameFolder { get; set; }

    private static Texture2D? s_injected;

    /// <summary>Makes <paramref name="frame"/> the picture every camera sees; null takes it away.</summary>
    public static void ShowFrame(Texture2D? frame) => s_injected = frame;

    /// <summary>The names of the cameras the device has: one while a frame source exists.</summary>
    public static IReadOnlyList<string> Devices =>
        s_injected != null || (FrameFolder != null && Directory.Exists(FrameFolder) && Directory.EnumerateFiles(FrameFolder, "*.png").Any())
            ? ["frames"] : [];

    private int m_frame;

    public DeviceCamera(string deviceName, int requestedWidth, int requestedHeight)
    {
        if (!Devices.Contains(deviceName)) throw new InvalidOperationException($"the device has no camera \"{deviceName}\"");
        DeviceName = deviceName;
        Texture = new Texture2D(Math.Max(1, requestedWidth), Math.Max(1, requestedHeight));
    }

    public string DeviceName { get; }

    /// <summary>The live picture: the current frame once playing.</summary>
    public Texture2D Texture { get; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Refresh();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Takes the next frame into <see cref="Texture"/>; a frame that is no picture leaves the last one.</summary>
    public void Refresh()
    {
        if (!IsPlaying) return;
        if (s_injected != null)
        {
            Texture.LoadImage(s_injected.EncodeToPNG());
            return;
        }
        if (FrameFolder == null || !Directory.Exists(FrameFolder)) return;
        var files = Directory.GetFiles(FrameFolder, "*.png").Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0) return;
        var file = files[m_frame++ % files.Length];
        try
        {
            if (!Texture.LoadImage(File.ReadAllBytes(file))) Log.Warning($"camera: {file} is no picture");
        }
        catch (IOException e)
        {
            Log.Warning($"camera: {file} could not be read ({e.Message})");
        }
    }

    internal static void ResetForTests()
    {
        FrameFolder = null;
        s_injected = null;
    }
}
