namespace Engine.Desktop;

/// <summary>
/// The GL driver's flush, which Raylib does not expose: it hands the commands sent so far to the driver without
/// waiting for them, so a software driver starts drawing them on its own threads while the frame loop goes on.
/// Where the system's GL library cannot be opened the flush does nothing (the swap flushes anyway).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = Load();

    public static void Run()
    {
        if (s_flush != null) s_flush();
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        return (delegate* unmanaged<void>)SystemExport.Find("glFlush", names);
    }
}
